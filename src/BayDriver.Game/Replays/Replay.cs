using System.Numerics;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Replays;

/// <summary>
/// One level run as its inputs: what the run started from (level, truck, build, seed, the clock's
/// time scale and step backlog), the length of every frame, the driver's input each time a
/// vehicle read it (once per physics step), the pause and resume presses, and how it ended. Fed
/// back to the same build frame by frame, it plays the same run again, bit for bit. Checkpoints of
/// the vehicles' poses let a playback say where it went its own way.
/// </summary>
public sealed class Replay
{
    /// <summary>Physics steps between two checkpoints (one a second).</summary>
    public const int CheckpointInterval = 50;

    public string BuildId { get; init; } = "";
    public int Level { get; init; }

    /// <summary>The saved "SlectedVehicle" the run started with (1-based garage index; other values pick the fifth).</summary>
    public int Vehicle { get; init; }

    /// <summary>The seed of the level's random draws; the simulation draws none (the traffic runs its loops), so it is 0, kept for when it does.</summary>
    public int Seed { get; init; }

    /// <summary>The global time scale when the level scene was loaded (0.5 after a restart from the results).</summary>
    public float StartTimeScale { get; init; } = 1f;

    /// <summary>Game seconds the clock carried into the level toward its next physics step.</summary>
    public double StartBacklog { get; init; }

    public float FixedStep { get; init; } = 0.02f;

    /// <summary>Unscaled seconds of every frame from the level's load to its end, that frame included.</summary>
    public List<float> Frames { get; init; } = [];

    public List<ReplayTap> Taps { get; init; } = [];
    public List<ReplayEvent> Events { get; init; } = [];
    public List<ReplayCheckpoint> Checkpoints { get; init; } = [];

    /// <summary>Physics steps run from the load to the end of the last frame.</summary>
    public int Steps { get; set; }

    /// <summary>"Completed" or "TimeUp", as the level saved it.</summary>
    public string Outcome { get; set; } = "";

    /// <summary>Whole seconds used, as the level saved them.</summary>
    public int SecondsUsed { get; set; }

    /// <summary>Stars the run earned (0 to 3).</summary>
    public int Stars { get; set; }

    public bool Won => Outcome == Core.Progress.Completed;

    /// <summary>Game seconds of play the recording spans (physics steps × the step).</summary>
    public float PlaySeconds => Steps * FixedStep;
}

/// <summary>The input a vehicle read in physics step <see cref="Step"/> (counted from 0 at the level's load).</summary>
public readonly record struct ReplayTap(int Step, DriverInput Input);

/// <summary>A press of the level's pause or resume, in frame <see cref="Frame"/>.</summary>
public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind);

public enum ReplayEventKind : byte
{
    Pause = 1,
    Resume = 2,
}

/// <summary>
/// The world before physics step <see cref="Step"/>: a hash of every vehicle's pose and the bays
/// filled, and where the driven vehicle stood (for saying how far a playback strayed).
/// </summary>
public readonly record struct ReplayCheckpoint(int Step, uint Hash, Vector3 Driven);
