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
    public void A_level_played_to_its_end_allocates_in_a_handful_of_one_time_frames_only(int level)
    {
        // Garbage the game makes steadily shows in every play of the level; the runtime's own
        // (tiering a hot method up on this thread, on a busy machine at random moments) adds a
        // frame or two to one play. A play over the limits is played again once.
        string failure = Play(level);
        if (failure.Length > 0) failure = Play(level);
        Assert.True(failure.Length == 0, failure);
    }

    /// <summary>Plays the level to its end: empty when it kept within the limits, else what it allocated.</summary>
    private static string Play(int level)
    {
        using var h = new LevelHarness(autopilot: true);
        // The recorder keeps every line, so its own list would grow all level long.
        h.Log.RemoveSink(h.Recorder);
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
        // The load does the level's set-up (the chosen vehicle shown, the bodies and their shapes
        // in the physics world, the components' first-use work), so its first two frames (the
        // first-frame hooks, the first physics step) allocate nothing. What is left after them
        // is tied to the level's events, each once: a bay filled
        // (its gauge shown), the next car handed over (a ramp switched, its sensors measured),
        // the level's end (its log lines, records and delayed load); on the loading levels a
        // car shown at its turn still makes its body then, and on the first play in a process
        // the physics library's and the runtime's one-time set-up of what a first contact and a
        // first sphere cast use may add a frame or two.
        string where = string.Join(", ", allocating.Select(a => $"#{a.Frame} {a.Bytes} B"));
        if (allocating.Any(a => a.Frame <= 1)) return $"the first two frames allocated (their work belongs in the load): {where}";
        var later = allocating.Where(a => a.Frame > 0).ToList();
        long afterFirst = later.Sum(a => a.Bytes);
        if (later.Count > 12) return $"{later.Count} of {frames} frames after the first allocated: {where}";
        if (afterFirst >= 24 * 1024) return $"{afterFirst} B after the first of {frames} frames: {where}";
        var events = allocating.Where(a => a.Frame > 1).ToList();
        if (events.Count > 8) return $"{events.Count} frames from the third on allocated: {where}";
        if (events.Sum(a => a.Bytes) >= 6 * 1024) return $"{events.Sum(a => a.Bytes)} B from the third frame on: {where}";
        if (change > 0) return $"{change} B in the frame that entered the results (built there, not at the level's load?)";
        return "";
    }
}
