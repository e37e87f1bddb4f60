using System.Numerics;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// A point of an autopilot route (world position of the vehicle's origin). <see cref="Reverse"/>
/// drives the leg that ends here backward; <see cref="SpeedLimit"/> (m/s, 0 = the route's cruise
/// speed) caps that leg.
/// </summary>
public readonly record struct AutopilotWaypoint(Vector3 Position, bool Reverse = false, float SpeedLimit = 0f);
