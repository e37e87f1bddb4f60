namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// Everything one level scene holds, as data: the builder of its <see cref="Mode"/> turns it into
/// scene objects and checks it first. Positions are metres (x right, y up, z forward), headings
/// degrees; a <see cref="Spot"/> or <see cref="Waypoint"/> marked as on the truck is in the
/// carrier's own frame.
/// </summary>
public sealed record LevelRecord
{
    /// <summary>The scene's name: "lvl " followed by the level number.</summary>
    public required string Name { get; init; }

    /// <summary>The task in a few words, shown in the HUD.</summary>
    public required string Title { get; init; }

    public required LevelMode Mode { get; init; }

    /// <summary>Whole seconds on the countdown.</summary>
    public required float TimeAllowance { get; init; }

    /// <summary>Whole seconds within which a win earns its time star (about the autopilot's time × 1.3); 0 takes a share of the allowance.</summary>
    public float StarTime { get; init; }

    /// <summary>Where the chosen truck stands (car modes) or starts (truck mode); never on the truck.</summary>
    public required Spot TruckPose { get; init; }

    /// <summary>The cars to drive, in turn order (none in the truck mode).</summary>
    public CarEntry[] Cars { get; init; } = [];

    /// <summary>The bays in filling order: one per car, or the truck's one.</summary>
    public BayEntry[] Bays { get; init; } = [];

    /// <summary>The carrier's two ramps with their tags (car modes only).</summary>
    public RampEntry[] Ramps { get; init; } = [];

    /// <summary>Volumes on the loading route that bring the chase camera closer (car-to-truck only).</summary>
    public VolumeEntry[] CameraAngles { get; init; } = [];

    public CheckpointEntry Checkpoint { get; init; } = new();

    /// <summary>One route per turn: per car in turn order, or the truck's one.</summary>
    public RouteEntry[] Routes { get; init; } = [];

    /// <summary>The place and the closed yard the level is played in.</summary>
    public required PlaceEntry Place { get; init; }

    /// <summary>Loops of ambient traffic (none in the early levels).</summary>
    public TrafficEntry[] Traffic { get; init; } = [];

    /// <summary>Markings, obstacles and set pieces in the yard, over what the place builds.</summary>
    public PropEntry[] Scenery { get; init; } = [];

    /// <summary>The post of the chase camera's fixed view, looking at the vehicle; none when null.</summary>
    public Spot? FixedCamera { get; init; }

    public CameraEntry Camera { get; init; } = new();
}
