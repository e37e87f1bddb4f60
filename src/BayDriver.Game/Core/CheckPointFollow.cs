using System.Numerics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Core;

/// <summary>On a pointer: turns its forward axis toward the active checkpoint (tagged "CP") every frame.</summary>
public class CheckPointFollow : Behaviour
{
    private SceneObject? target;

    // The scene's list of checkpoints is made by the first lookup: the load's.
    protected override void OnSceneReady() => _ = SceneQueries.FindActiveWithTag(Scene, Tags.CheckPoint);

    protected override void OnUpdate()
    {
        target = SceneQueries.FindActiveWithTag(Scene, Tags.CheckPoint);
        if (target is null) return; // no checkpoint: keep the last rotation
        var toTarget = target.Transform.Position - Transform.Position;
        if (toTarget.LengthSquared() < 1e-12f) return; // on top of it: no direction to face
        Transform.LookAt(target.Transform.Position, Vector3.UnitY);
    }
}
