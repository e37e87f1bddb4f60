using BayDriver.Engine.Physics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Packages.Vehicles;

/// <summary>What the vehicle package calls on the game's truck camera.</summary>
public interface ITruckCamera
{
    /// <summary>The transform of the vehicle the camera follows, if any.</summary>
    Transform? PlayerCarTransform { get; }

    /// <summary>An impact of the followed vehicle.</summary>
    void Collision(Collision collision);

    void ChangeCamera();

    void SetPlayerCar(SceneObject player);

    /// <summary>Writes chase distance and height (a vehicle's camera configuration).</summary>
    void SetFraming(float distance, float height);
}
