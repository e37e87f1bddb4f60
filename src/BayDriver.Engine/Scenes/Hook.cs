namespace BayDriver.Engine.Scenes;

/// <summary>The hooks the frame walks over whole scenes; each has its list of the components that override it.</summary>
internal enum Hook
{
    FixedStep,
    Update,
    LateUpdate,
    Gui,
    ApplicationQuit,
}
