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
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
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
        int frames = 0;
        while (h.Engine.ActiveScene == start)
        {
            Assert.True(frames < 20 * 300, "the autopilot ended the level");
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Frame();
            if (h.Engine.ActiveScene != start) break; // this frame built the results scene
            h.Engine.RunGui(h.Engine.HeadlessGui);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used > 0) allocating.Add((frames, used));
            frames++;
        }
        Assert.Equal("GameOver", h.SceneName);
        // What is left is one-time: the first frame (first-frame setups, lookup lists made on
        // first use), the physics library growing its pair lists as cars first touch things, a
        // gauge's texts made when it first shows, a car's first handover, the end's delayed load.
        string where = string.Join(", ", allocating.Select(a => $"#{a.Frame} {a.Bytes} B"));
        long afterFirst = allocating.Where(a => a.Frame > 0).Sum(a => a.Bytes);
        if (allocating.Count > 16) return $"{allocating.Count} of {frames} frames allocated: {where}";
        if (afterFirst >= 64 * 1024) return $"{afterFirst} B after the first of {frames} frames: {where}";
        return "";
    }
}
