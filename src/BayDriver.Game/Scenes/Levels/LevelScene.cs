using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// A level scene while it is being built: the scene, its record, the frame of the standing truck
/// and the objects made so far, which the mode's builder wires into its components.
/// </summary>
internal sealed class LevelScene
{
    public LevelScene(Scene scene, LevelRecord record, LevelController controller)
    {
        Scene = scene;
        Record = record;
        Controller = controller;
        TruckPosition = record.TruckPose.Position;
        TruckRotation = Rotations.FromEuler(0, record.TruckPose.Yaw, 0);
    }

    public Scene Scene { get; }
    public LevelRecord Record { get; }

    /// <summary>The level controller, made first so that buttons can call it; attached last.</summary>
    public LevelController Controller { get; }

    public Vector3 TruckPosition { get; }
    public Quaternion TruckRotation { get; }

    /// <summary>The five selectable vehicles in garage order, all hidden until the controller picks one.</summary>
    public SceneObject[] Trucks { get; set; } = [];

    /// <summary>The cars to drive, in turn order.</summary>
    public SceneObject[] Cars { get; set; } = [];

    /// <summary>The bay objects in filling order, with their gauges.</summary>
    public SceneObject[] Bays { get; set; } = [];

    /// <summary>The rig that carries the chase camera's component.</summary>
    public SceneObject CameraRig { get; set; } = null!;

    /// <summary>A spot's world position and rotation.</summary>
    public (Vector3 Position, Quaternion Rotation) World(Spot spot)
    {
        var rotation = Rotations.FromEuler(0, spot.Yaw, 0);
        if (!spot.OnTruck) return (spot.Position, rotation);
        return (TruckPosition + QuaternionMath.Rotate(spot.Position, TruckRotation), Quaternion.Normalize(QuaternionMath.Multiply(TruckRotation, rotation)));
    }

    public Vector3 WorldPosition(Spot spot) => World(spot).Position;

    /// <summary>A spot's heading in the world, degrees.</summary>
    public float WorldYaw(Spot spot) => spot.OnTruck ? spot.Yaw + Record.TruckPose.Yaw : spot.Yaw;

    public Vector3 WorldPosition(Waypoint point) =>
        point.OnTruck ? TruckPosition + QuaternionMath.Rotate(point.Position, TruckRotation) : point.Position;
}
