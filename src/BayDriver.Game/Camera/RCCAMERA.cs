using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Camera;

/// <summary>The chase camera of the loading levels.</summary>
public class RCCAMERA : Behaviour
{
    /// <summary>Chase distance behind the vehicle, metres.</summary>
    public float distance = 6f;

    /// <summary>Chase height above the vehicle, metres.</summary>
    public float height = 2f;
}
