using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>A vehicle's own chase framing; applying it writes into the scene's truck camera only.</summary>
public class VehicleCameraConfig : Behaviour
{
    public float Distance { get; set; } = 6f;
    public float Height { get; set; } = 2f;

    public void Apply()
    {
        foreach (var b in Scene.FindObjectsOfType<ITruckCamera>())
        {
            b.SetFraming(Distance, Height);
            return;
        }
    }
}
