/*
 * Keeps the collisions as a list and the camera changes as a count, so a test can step the engine
 * and read afterwards what arrived.
 */
using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Packages.Tests;

/// <summary>Stands in for the game's truck camera and records what the package calls.</summary>
internal sealed class FakeTruckCamera : Behaviour, ITruckCamera
{
    public Transform? PlayerCarTransform { get; set; }
    public List<Collision> Hits { get; } = [];
    public int Changes { get; private set; }
    /// <summary>
    /// Null until SetFraming is first called; a later call replaces the pair.
    /// </summary>
    public (float Distance, float Height)? Framing { get; private set; }

    public void Collision(Collision collision) => Hits.Add(collision);
    public void ChangeCamera() => Changes++;
    public void SetPlayerCar(SceneObject player) => PlayerCarTransform = player.Transform;
    public void SetFraming(float distance, float height) => Framing = (distance, height);
}
