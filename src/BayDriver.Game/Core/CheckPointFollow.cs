using System.Numerics;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Core;

/// <summary>On a pointer: turns its forward axis toward the active checkpoint (tagged "CP") every frame.</summary>
public class CheckPointFollow : Behaviour
{
    private SceneObject? target;

    // The pointer's and the target's pose versions right after the last turn: while neither has
    // moved since, the turn would give the very rotation the pointer has, so it is skipped.
    private SceneObject? _turnedTo;
    private int _ownVersion = -1, _targetVersion = -1;

    // The scene's list of checkpoints is made by the first lookup: the load's.
    protected override void OnSceneReady() => _ = SceneQueries.FindActiveWithTag(Scene, Tags.CheckPoint);

    protected override void OnUpdate()
    {
        target = SceneQueries.FindActiveWithTag(Scene, Tags.CheckPoint);
        if (target is null) return; // no checkpoint: keep the last rotation
        var own = Transform;
        var goal = target.Transform;
        if (ReferenceEquals(target, _turnedTo) && own.Version == _ownVersion && goal.Version == _targetVersion) return;
        var toTarget = goal.Position - own.Position;
        if (toTarget.LengthSquared() < 1e-12f) return; // on top of it: no direction to face
        own.LookAt(goal.Position, Vector3.UnitY);
        _turnedTo = target;
        _ownVersion = own.Version;
        _targetVersion = goal.Version;
    }
}
