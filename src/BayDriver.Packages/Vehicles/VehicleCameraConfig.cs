using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>A vehicle's own chase framing; applying it writes into the scene's first truck camera only.</summary>
public class VehicleCameraConfig : Behaviour
{
    public float Distance { get; set; } = 6f;
    public float Height { get; set; } = 2f;

    public void Apply() => Scene.FindObjectOfType<ITruckCamera>()?.SetFraming(Distance, Height);
}
