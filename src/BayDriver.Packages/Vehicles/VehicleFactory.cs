using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Builds the vehicles the levels need, low-poly from primitives, each with a rigid body, its
/// colliders, a <see cref="VehicleController"/> on ray-cast wheels, an engine sound, a blob
/// shadow and hood and wheel camera mounts. A vehicle is built with its player-control flag off.
/// Positions are the vehicle's origin on the ground; yaw in degrees (0 faces +z).
/// </summary>
public static class VehicleFactory
{
    public static int CarLookCount => CarBuilder.Looks.Length;

    public static int TruckCount => TruckSpec.All.Count;

    /// <summary>Name of a car look (0..4): "Sedan", "Hatchback", "Estate", "Coupe", "Pickup".</summary>
    public static string CarLookName(int look) => CarBuilder.Looks[look].Name;

    /// <summary>
    /// A car of 1.8 × 1.4 × 4.2 m and 1,200 kg in one of five looks. With
    /// <paramref name="playerDriven"/> its root (the object that carries its one collider) is
    /// tagged "Player".
    /// </summary>
    public static SceneObject BuildCar(Scene scene, int look, Vector3 position, float yawDegrees, SceneObject? parent = null, bool playerDriven = true) =>
        CarBuilder.Build(scene, look, position, yawDegrees, parent, playerDriven);

    /// <summary>
    /// The drawn look of a car without its physics, on <paramref name="obj"/> (origin on the ground
    /// under its middle, facing +z): for parked cars and cargo. <paramref name="isStatic"/> where it
    /// never moves, so it is baked with the scenery.
    /// </summary>
    public static void ShowCar(SceneObject obj, int look, Color paint, bool isStatic = true) =>
        CarLooks.ShowCar(obj, Math.Clamp(look, 0, CarLooks.LookCount - 1), paint, isStatic);

    /// <summary>
    /// Car carrier number <paramref name="index"/> of <see cref="TruckSpec.All"/>: about 8 t, with
    /// a lower and an upper deck (<see cref="TruckLayout"/>) and the rear ramps as child objects,
    /// shown as <paramref name="ramps"/> says. Tag "Player" only where the player drives it (in
    /// the car modes the carrier must not count as the player's vehicle in the bays on its decks).
    /// </summary>
    public static SceneObject BuildTruck(Scene scene, int index, Vector3 position, float yawDegrees, bool playerDriven = false,
        TruckRamps ramps = TruckRamps.Lower, SceneObject? parent = null) =>
        TruckBuilder.Build(scene, index, position, yawDegrees, playerDriven, ramps, parent);
}
