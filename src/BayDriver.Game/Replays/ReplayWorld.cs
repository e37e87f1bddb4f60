using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;
using BayDriver.Game.Scoring;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Replays;

/// <summary>
/// What a checkpoint sees of a level: every vehicle's body pose, bit for bit, and the bays filled.
/// The vehicle list is looked up again only when a vehicle joins or leaves the scene.
/// </summary>
internal sealed class ReplayWorld(Scene scene)
{
    private readonly List<VehicleController> _vehicles = [];
    private int _version = -1;
    private LevelController? _controller;

    public LevelController? Controller => _controller ??= scene.FindObjectOfType<LevelController>();

    public ReplayCheckpoint Checkpoint(int step)
    {
        if (_version != scene.VersionOf<VehicleController>())
        {
            _version = scene.VersionOf<VehicleController>();
            scene.FindObjectsOfType(_vehicles, includeInactive: true);
        }
        uint hash = 2166136261;
        Vector3 driven = default;
        bool found = false;
        foreach (var v in _vehicles)
        {
            if (v.IsDestroyed || !v.SceneObject.ActiveInHierarchy || v.Body is not { IsSimulated: true } body) continue;
            var p = body.WorldCenterOfMass;
            var q = body.BodyRotation;
            hash = Mix(hash, p.X);
            hash = Mix(hash, p.Y);
            hash = Mix(hash, p.Z);
            hash = Mix(hash, q.X);
            hash = Mix(hash, q.Y);
            hash = Mix(hash, q.Z);
            hash = Mix(hash, q.W);
            if (!found && v.ReadsInput)
            {
                driven = p;
                found = true;
            }
        }
        hash = Mix(hash, Controller?.carNumParked ?? 0);
        return new ReplayCheckpoint(step, hash, driven);
    }

    /// <summary>The stars the level's judge gave once it ended (it judges in the same frame, before the recorder and the probe), else 0.</summary>
    public static int StarsOf(Scene scene) => scene.FindObjectOfType<RunJudge>() is { Finished: true } judge ? StarRules.Count(judge.Stars) : 0;

    private static uint Mix(uint hash, float value) => Mix(hash, BitConverter.SingleToInt32Bits(value));

    private static uint Mix(uint hash, int value)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= 16777619;
        }
        return hash;
    }
}
