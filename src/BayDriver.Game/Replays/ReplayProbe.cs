/*
 * Follows a playback from inside its scene and reports to the player where it departs from the
 * recording. Each fixed step may compare a checkpoint and then advances Step, which the player
 * uses to place driver inputs and to tell play time. Each late update repeats the recorded presses
 * and then judges whether the level ended in the right frame with the right result. The player
 * raises its frame number only after the engine's update, so the number read here is the index of
 * the frame being played.
 */
using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Core;

namespace BayDriver.Game.Replays;

/// <summary>
/// The playback's eye inside the level: counts the physics steps, compares each checkpoint with
/// the recorded one, presses pause and resume in their frames, and checks the end.
/// </summary>
internal sealed class ReplayProbe(ReplayPlayer player) : Behaviour
{
    /// <summary>
    /// Made on first use, by either the controller lookup or a checkpoint.
    /// </summary>
    private ReplayWorld? _world;
    private int _nextEvent;

    /// <summary>
    /// Already raised when vehicles read their input, so the player's Tap subtracts one: during the
    /// first step this is 1 and the tap belongs to step 0.
    /// </summary>
    public int Step { get; private set; }

    public LevelController? Controller => (_world ??= new ReplayWorld(Scene)).Controller;

    protected override void OnFixedStep()
    {
        var replay = player.Replay;
        // Compared before Step rises, just as the recorder takes its checkpoints. Step 0 gives
        // index 0, and twice the interval gives index 2.
        if (Step % Replay.CheckpointInterval == 0 && player.Divergence is null)
        {
            int index = Step / Replay.CheckpointInterval;
            if (index < replay.Checkpoints.Count)
            {
                var recorded = replay.Checkpoints[index];
                var now = (_world ??= new ReplayWorld(Scene)).Checkpoint(Step);
                // The hash alone decides; the distance only words the message.
                if (recorded.Hash != now.Hash)
                {
                    float off = Vector3.Distance(recorded.Driven, now.Driven);
                    player.Diverge(Step, off > 0f
                        ? $"the driven vehicle is {off.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture)} m from where it was recorded"
                        : "the vehicles do not stand where they were recorded");
                }
            }
        }
        Step++;
    }

    protected override void OnLateUpdate()
    {
        var replay = player.Replay;
        int frame = player.PlayingFrame;
        var controller = Controller;
        if (controller is null) return;
        // Earlier frames are included, so presses that came due while there was no controller are
        // caught up in order.
        while (_nextEvent < replay.Events.Count && replay.Events[_nextEvent].Frame <= frame)
        {
            var e = replay.Events[_nextEvent++];
            if (e.Kind == ReplayEventKind.Pause) controller.Pause_Fun();
            else controller.Resume_Fun();
        }
        if (player.Divergence is not null) return;
        // The recorder stops in the frame that ends the level, so of 600 frames only index 599 may
        // show the game over.
        bool last = frame == replay.Frames.Count - 1;
        if (controller.GameOver && !last)
        {
            player.Diverge(Step, $"the level ended {Progress.GetGameOver(Prefs)} in {Progress.GetTime(Prefs)} s, before the recording's end ({replay.Outcome} in {replay.SecondsUsed} s)");
            return;
        }
        if (!last) return;
        // The checks run from outcome and time to stars to step count, and only the first mismatch
        // is reported.
        if (!controller.GameOver)
            player.Diverge(Step, $"the level had not ended where the recording ends ({replay.Outcome} in {replay.SecondsUsed} s)");
        else if (Progress.GetGameOver(Prefs) != replay.Outcome || Progress.GetTime(Prefs) != replay.SecondsUsed)
            player.Diverge(Step, $"the level ended {Progress.GetGameOver(Prefs)} in {Progress.GetTime(Prefs)} s; the recording ended {replay.Outcome} in {replay.SecondsUsed} s");
        else if (ReplayWorld.StarsOf(Scene) is int stars && stars != replay.Stars)
            player.Diverge(Step, $"the run earned {stars} stars; the recording {replay.Stars}");
        else if (Step != replay.Steps)
            player.Diverge(Step, $"the end came after {Step} physics steps; the recording's after {replay.Steps}");
    }
}
