using BayDriver.Engine.Diagnostics;
using BayDriver.Game.Core;
using BayDriver.Game.Scenes;

namespace BayDriver.Game.Tests.Levels;

/// <summary>
/// A whole level on the autopilot, every frame from the first to the one that loads the results
/// scene, counted: garbage made steadily (a little every frame, or at every second) shows as
/// many allocating frames long before it shows as many bytes.
/// </summary>
[Collection("Statics")]
public class WholeLevelAllocationTests
{
    [Theory]
    [InlineData(1)] // cars to park
    [InlineData(2)] // cars onto the carrier
    [InlineData(3)] // the truck to park
    [InlineData(8)] // cars onto the carrier among traffic
    [InlineData(11)] // five cars onto the carrier, the last past the step handlers' first room
    public void A_level_played_to_its_end_allocates_nothing_in_any_frame(int level)
    {
        // Garbage the game makes shows in every play of the level; the runtime's own (tiering a
        // hot method up on this thread, on a busy machine at random moments) adds a frame to one
        // play. A play that allocated is played again, up to three plays.
        string failure = Play(level);
        for (int again = 0; again < 2 && failure.Length > 0; again++) failure = Play(level);
        Assert.True(failure.Length == 0, failure);
    }

    [Fact]
    public void A_level_lost_on_time_allocates_nothing_to_its_results()
    {
        // Nobody drives: the countdown runs out, and the results' first frame shows the time-up
        // panel and logs the seconds used.
        string failure = Play(9, autopilot: false);
        for (int again = 0; again < 2 && failure.Length > 0; again++) failure = Play(9, autopilot: false);
        Assert.True(failure.Length == 0, failure);
    }

    /// <summary>Plays the level to its end: empty when it kept within the limits, else what it allocated.</summary>
    private static string Play(int level, bool autopilot = true)
    {
        using var h = new LevelHarness(autopilot: autopilot);
        // The recorder keeps every line, so its own list would grow all level long.
        h.Log.RemoveSink(h.Recorder);
        // A sink that takes the lines and keeps nothing, so every line (a park, the stars, the
        // results' time) is composed as in the game.
        h.Log.AddSink(new DiscardSink());
        h.Load(LevelCatalog.RecordFor(level)!.Name);
        var start = h.Scene;
        var allocating = new List<(int Frame, long Bytes)>();
        long change = 0;
        int frames = 0;
        while (h.Engine.ActiveScene == start)
        {
            Assert.True(frames < 20 * 300, "the autopilot ended the level");
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Frame();
            if (h.Engine.ActiveScene != start)
            {
                // This frame entered the results scene: built at the level's load, it is only
                // swapped in (its objects created and enabled, its first frame run).
                change = GC.GetAllocatedBytesForCurrentThread() - before;
                break;
            }
            h.Engine.RunGui(h.Engine.HeadlessGui);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used > 0) allocating.Add((frames, used));
            frames++;
        }
        Assert.Equal("GameOver", h.SceneName);
        if (!autopilot) Assert.Equal(Progress.TimeUp, Progress.GetGameOver(h.Prefs));
        // The load does the level's set-up (the chosen vehicle shown, the bodies and their shapes
        // in the physics world, the components' first-use work), so its first two frames (the
        // first-frame hooks, the first physics step) allocate nothing; nor do the level's
        // events: a bay filled (its gauge shown), the next car handed over (a ramp switched, its
        // sensors measured) or shown at its turn (its body, lists and shapes made at the load),
        // the level's end (its log lines, records and delayed load), on the first play in a
        // process too.
        string where = string.Join(", ", allocating.Select(a => $"#{a.Frame} {a.Bytes} B"));
        if (allocating.Any(a => a.Frame <= 1)) return $"the first two frames allocated (their work belongs in the load): {where}";
        if (allocating.Count > 0) return $"{allocating.Count} of {frames} frames allocated, {allocating.Sum(a => a.Bytes)} B: {where}";
        if (change > 0) return $"{change} B in the frame that entered the results (built there, not at the level's load?)";
        return "";
    }

    private sealed class DiscardSink : ILogSink
    {
        public void Write(in LogEntry entry) { }

        public void Write(LogLevel level, ReadOnlySpan<char> text) { }
    }
}
