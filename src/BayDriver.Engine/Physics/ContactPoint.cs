using System.Numerics;

namespace BayDriver.Engine.Physics;

/// <summary>A contact point: where (world), and the normal pointing from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);
