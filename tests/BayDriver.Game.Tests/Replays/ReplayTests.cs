/*
 * Records level runs, turns them into bytes and back, and plays them in a second engine to see
 * whether they come out the same. Record drives a level in the harness until ReplayService has a
 * LastRun; ReplayPlayer then replays it and compares it with the recording as it goes. Other tests
 * damage files byte by byte, offer runs to the library in a set order, and work the viewer's
 * controls through ReplayTheatre. Playback matches only if the simulation gives the same result
 * from the same inputs and frame times, so a change to physics or frame order can fail tests here.
 */
using System.Diagnostics;
using BayDriver.Engine.Diagnostics;
using BayDriver.Game.Replays;
using BayDriver.Game.Scenes;
using BayDriver.Game.Tests.Levels;
using BayDriver.Packages.Vehicles;
using Xunit.Abstractions;

namespace BayDriver.Game.Tests.Replays;

/// <summary>Level runs recorded through the replay service, written, read back and played in an engine of their own.</summary>
[Collection("Statics")]
public class ReplayTests(ITestOutputHelper output)
{
    /// <summary>Every level the build holds, so levels added to the catalogue are covered as they come.</summary>
    public static TheoryData<int> Levels()
    {
        // A level number without a record is left out, so a gap in the catalogue makes no failing
        // case.
        var data = new TheoryData<int>();
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
            if (LevelCatalog.RecordFor(level) is not null) data.Add(level);
        return data;
    }

    /// <summary>
    /// The autopilot wins the level on uneven frames (as a window gives them); the replay, a few
    /// kilobytes, plays back in a fresh engine to the same outcome, seconds and physics step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_levels_autopilot_run_replays_to_the_same_outcome_and_time(int level)
    {
        var clock = Stopwatch.StartNew();
        var replay = Record(level, autopilot: true, vehicle: 2);
        // Checked first, because a lost run could replay perfectly and still leave the expected
        // "Completed" line below wrong.
        Assert.True(replay.Won, $"the autopilot did not win level {level}: {replay.Outcome}");
        var bytes = ReplayFile.ToBytes(replay);
        Assert.InRange(bytes.Length, 1, 8 * 1024);

        // The replay goes through its bytes, so whatever the file format fails to keep shows up as
        // a different run. The callback registers the game's scenes in the player's own engine.
        using var player = new ReplayPlayer(ReplayFile.FromBytes(bytes, BuildIdentity.Current), e => GameBuild.Register(e));
        Assert.Equal($"replay of level {level} ended Completed in {replay.SecondsUsed} s, as recorded", player.RunToEnd());
        Assert.True(player.Matched);
        // Compared without a tolerance: the same steps must add up to exactly the same time.
        Assert.Equal(replay.PlaySeconds, player.PlaySeconds);
        output.WriteLine($"level {level}: {replay.SecondsUsed} s, {replay.Frames.Count} frames, {replay.Taps.Count} inputs, {bytes.Length} bytes; {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>Keys held by hand, a pause in the middle, and a restart from the results' time scale all play back.</summary>
    [Fact]
    public void A_run_driven_on_keys_with_a_pause_replays_to_its_time_up()
    {
        // The keys are set on every frame, so they are released as well as pressed: W is down on
        // frames 21 to 89 and D on 41 to 69. The pause lasts from frame 100 to 130, after both
        // keys are up.
        var replay = Record(1, autopilot: false, vehicle: 1, startScale: 0.5f, drive: (h, frame) =>
        {
            h.Engine.Input.SetKey(Engine.Input.Key.W, frame is > 20 and < 90);
            h.Engine.Input.SetKey(Engine.Input.Key.D, frame is > 40 and < 70);
            if (frame == 100) h.Controller.Pause_Fun();
            if (frame == 130) h.Controller.Resume_Fun();
        });
        // Nothing is pressed after frame 89, so the level can only run out of time.
        Assert.Equal("TimeUp", replay.Outcome);
        Assert.Equal([ReplayEventKind.Pause, ReplayEventKind.Resume], replay.Events.Select(e => e.Kind));
        // Gas and full steering overlap on frames 41 to 69, so at least one recorded input must
        // hold both.
        Assert.Contains(replay.Taps, t => t.Input.GasKey && t.Input.Steer == 1f);

        using var player = new ReplayPlayer(ReplayFile.FromBytes(ReplayFile.ToBytes(replay), BuildIdentity.Current), e => GameBuild.Register(e));
        player.RunToEnd();
        Assert.Null(player.Divergence);
        Assert.True(player.Matched);
    }

    /// <summary>A replay whose inputs were changed goes its own way; the line says when and where.</summary>
    [Fact]
    public void A_changed_input_is_reported_where_the_run_diverges()
    {
        var replay = Record(3, autopilot: false, vehicle: 1, drive: (h, frame) => h.Engine.Input.SetKey(Engine.Input.Key.W, frame < 60));
        // Ten entries past the first gas input the truck is already under way, so a turn of the
        // wheel moves it off its recorded path.
        int changed = replay.Taps.FindIndex(t => t.Input.GasKey) + 10;
        var tap = replay.Taps[changed];
        // The with expression makes a copy, so the entry has to be written back to the list to
        // take effect.
        replay.Taps[changed] = tap with { Input = tap.Input with { Steer = 1f } };

        // The changed replay is handed over as an object, since this test is about the run itself
        // and not about its file.
        using var player = new ReplayPlayer(replay, e => GameBuild.Register(e));
        string verdict = player.RunToEnd();
        Assert.False(player.Matched);
        // Positions are compared only at checkpoints, so the change shows at the first one after
        // its step. The integer division rounds down and the + 1 moves on: with an interval of 50,
        // step 120 gives 150, and step 100 also gives 150, not 100.
        int checkpoint = (tap.Step / Replay.CheckpointInterval + 1) * Replay.CheckpointInterval;
        // A physics step lasts 0.02 s, so step 150 is reported as 3 s. The pattern allows only a
        // distance under one metre, which means the fault is caught early.
        Assert.Matches($@"^replay of level 3 diverged at {checkpoint * 0.02f:0.##} s of play \(step {checkpoint}\): the driven vehicle is 0\.\d+ m from where it was recorded$", verdict);
    }

    /// <summary>Any one byte changed anywhere in the file, a cut file, and a file of another build are each refused with their line.</summary>
    [Fact]
    public void A_damaged_file_or_one_from_another_build_is_refused_with_one_line()
    {
        var replay = Record(3, autopilot: true, vehicle: 1);
        var bytes = ReplayFile.ToBytes(replay);
        // Tries every position in turn, so no byte of the file may be left outside the checks.
        for (int i = 0; i < bytes.Length; i++)
        {
            var copy = (byte[])bytes.Clone();
            // Flips a single bit in a fresh copy, so each refusal has one cause.
            copy[i] ^= 0x10;
            var ex = Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes(copy, BuildIdentity.Current));
            Assert.DoesNotContain('\n', ex.Message);
            // The expected lines follow the order in which the reader checks: bytes 0 to 3 mark
            // the file type, byte 4 is the format number, 5 to 8 hold the length, and the checksum
            // answers for the rest. Format 1 with bit 0x10 flipped reads as 17.
            string expected = i switch
            {
                < 4 => "it is not a replay file",
                4 => "it was made by another build of the game (replay format 17, this build reads 1)",
                < 9 => "it is damaged (its length does not match)",
                _ => "it is damaged (its checksum does not match)",
            };
            Assert.Equal(expected, ex.Message);
        }
        // A cut file fails on its length before the checksum is looked at.
        Assert.Equal("it is damaged (its length does not match)",
            Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes(bytes.AsSpan(0, bytes.Length - 3), BuildIdentity.Current)).Message);
        Assert.Equal("it is not a replay file", Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes([], BuildIdentity.Current)).Message);

        // This file is whole and well formed, so only its build id can be the reason for refusal,
        // and the message must name both builds.
        var other = ReplayFile.ToBytes(new Replay { BuildId = "build 000000000000", Level = 3, Frames = [0.05f] });
        Assert.Equal($"it was made by another build of the game (build 000000000000; this is {BuildIdentity.Current})",
            Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes(other, BuildIdentity.Current)).Message);
    }

    [Fact]
    public void The_library_keeps_each_levels_fastest_win_and_gives_way_over_a_broken_file()
    {
        // The folder is only named here, not made; the library has to create it when it keeps its
        // first run.
        var dir = Path.Combine(Path.GetTempPath(), "baydriver-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var library = new ReplayLibrary(dir);
            var log = new Log();
            // Makes runs of level 2 that differ only in the four values the library weighs.
            Replay Run(string outcome, int stars, int seconds, int steps) =>
                new() { BuildId = BuildIdentity.Current, Level = 2, Outcome = outcome, Stars = stars, SecondsUsed = seconds, Steps = steps, Frames = [0.05f] };

            // A lost run is not kept even when there is nothing to beat.
            Assert.False(library.Offer(Run("TimeUp", 0, 10, 500), log));
            Assert.False(library.HasBest(2));
            // The offers build on each other, so their order matters. Stars count first, then
            // seconds, then steps. After 2 stars in 50 s, a run of 51 s loses despite fewer steps,
            // an equal run loses, and 1 star in 30 s loses; the same 50 s in 2450 steps wins, and
            // 3 stars in 60 s beats them all.
            Assert.True(library.Offer(Run("Completed", 2, 50, 2500), log));
            Assert.False(library.Offer(Run("Completed", 2, 51, 2000), log));
            Assert.False(library.Offer(Run("Completed", 2, 50, 2500), log));
            Assert.False(library.Offer(Run("Completed", 1, 30, 1500), log));
            Assert.True(library.Offer(Run("Completed", 2, 50, 2450), log));
            Assert.True(library.Offer(Run("Completed", 3, 60, 3000), log));
            Assert.Equal((3, 60, 3000), (library.LoadBest(2).Stars, library.LoadBest(2).SecondsUsed, library.LoadBest(2).Steps));
            // .NET can't report a Unix file mode on Windows, so the check is skipped there.
            // Elsewhere only the owner may read and write the file.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(library.PathFor(2)));

            File.WriteAllBytes(library.PathFor(2), [1, 2, 3]);
            Assert.Throws<ReplayFileException>(() => library.LoadBest(2));
            // This run is weaker than the 3 stars kept before, and is accepted because a best that
            // can't be read no longer counts.
            Assert.True(library.Offer(Run("Completed", 1, 70, 3500), log));
            Assert.Equal(70, library.LoadBest(2).SecondsUsed);
            Assert.Equal(Path.Combine(dir, "lvl-2.bdreplay"), library.PathFor(2));
        }
        finally
        {
            // The folder may not exist if the test failed early, and deleting a missing one would
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Watching, driven through its controls as a player would: it plays by real time × the speed,
    /// pauses and steps one frame, swaps to the orbit camera, ends on its card and plays again.
    /// The playback runs on its own thread, as it does beside the game.
    /// </summary>
    [Fact]
    public void Watching_plays_by_real_time_at_the_chosen_speed_pauses_steps_and_ends_on_its_card()
    {
        var replay = Record(3, autopilot: true, vehicle: 1);
        // The theatre gets a way to make players, not a finished one, so it can build a new player
        // for the same replay.
        using var theatre = new ReplayTheatre(replay, r => new ReplayPlayer(r, e => GameBuild.Register(e), ownThread: true));
        var ui = theatre.Overlay.Ui;
        void Play(float seconds)
        {
            // Feeds real time in slices of 1/60 s. The small margin keeps rounding from adding a
            // slice: sixty of them may sum to just under 1, and without it a 61st would run.
            for (float t = 0; t < seconds - 1e-4f; t += 1f / 60f) theatre.Advance(1f / 60f);
        }

        Play(2f);
        float atOne = theatre.Player.PlaySeconds;
        Assert.InRange(atOne, 1.9f, 2.1f);
        Assert.True(ui.ClickByName("ReplaySpeed4"));
        // One real second at speed 4 must add about four seconds of play; the range leaves room
        // for frames that don't end exactly on the second.
        Play(1f);
        Assert.InRange(theatre.Player.PlaySeconds - atOne, 3.9f, 4.1f);

        Assert.True(ui.ClickByName("ReplayPause"));
        // A second goes by before the position is noted, so the comparison starts from a playback
        // that has come to rest.
        Play(1f);
        float paused = theatre.Player.PlaySeconds;
        int frame = theatre.Player.Frame;
        Play(1f);
        Assert.Equal(paused, theatre.Player.PlaySeconds);
        Assert.True(ui.ClickByName("ReplayStep"));
        // Six slices of real time pass, yet the frame number may rise by just one: a step must not
        // set the playback going again.
        Play(0.1f);
        Assert.Equal(frame + 1, theatre.Player.Frame);
        Assert.Equal("PAUSED", theatre.Overlay.ActiveScene!.Find("ReplayCaption")!.GetComponent<Engine.UI.Label>()!.Text);

        // Controls meant for the player of the level have no use while watching, so the replayed
        // scene must have them switched off.
        var stage = theatre.Player.Engine.ActiveScene!;
        Assert.All((string[])["Gas", "Brake", "SteerLeft", "SteerRight", "ChangeCamera", "Pause_Fun"], name => Assert.False(stage.Find(name)!.ActiveSelf, name));

        Assert.True(ui.ClickByName("ReplayCamera"));
        Play(0.1f);
        var orbit = theatre.Player.Engine.ActiveScene!.Find("Replay Orbit Camera")!;
        Assert.True(orbit.ActiveSelf);
        // ReadsInput picks out the driven truck from the other vehicles in the scene, and Single
        // fails if there is more than one.
        var truck = theatre.Player.Engine.ActiveScene!.FindObjectsOfType<VehicleController>().Single(v => v.ReadsInput).Transform.Position;
        Assert.InRange(System.Numerics.Vector3.Distance(orbit.Transform.Position, truck), 15f, 19f);

        // The same button resumes. The speed is still 4, so a quarter of the recorded time is
        // enough to reach the end, with one second to spare: 40 s of play needs 11 s here.
        Assert.True(ui.ClickByName("ReplayPause"));
        Play(replay.PlaySeconds / 4f + 1f);
        Assert.True(theatre.Player.Matched);
        var end = theatre.Overlay.ActiveScene!.Find("ReplayEnd")!;
        Assert.True(end.ActiveSelf);
        Assert.Equal($"Completed in {replay.SecondsUsed} s", end.Find("Line")!.GetComponent<Engine.UI.Label>()!.Text);

        Assert.True(ui.ClickByName("ReplayAgain"));
        Play(0.5f);
        Assert.False(end.ActiveSelf);
        // Playing again starts from zero but keeps the speed: half a second at 4 gives about 2 s
        // of play.
        Assert.InRange(theatre.Player.PlaySeconds, 1.9f, 2.1f);
        Assert.False(theatre.Done);
        // Escape goes to the overlay's input and not to the replayed engine's, so it closes the
        // viewer and can't pause the level inside it.
        theatre.Overlay.Input.SetKey(Engine.Input.Key.Escape, true);
        Play(0.05f);
        Assert.True(theatre.Done);
    }

    /// <summary>Plays a level in the harness with the replay service attached until its run is recorded.</summary>
    private static Replay Record(int level, bool autopilot, int vehicle, float startScale = 1f, Action<LevelHarness, int>? drive = null)
    {
        var record = LevelCatalog.RecordFor(level)!;
        // The level and vehicle are stored before the scene is loaded, since the level is built
        // from them.
        using var h = new LevelHarness(autopilot, p =>
        {
            p.SetInt("Level", level);
            p.SetInt("SlectedVehicle", vehicle);
        });
        // Attached before the load so the run is recorded from its first frame; without a library
        // no file is written.
        var service = ReplayService.Attach(h.Engine, library: null);
        // Set ahead of the load to imitate arriving from a screen that left the clock at another
        // speed.
        h.Engine.Clock.TimeScale = startScale;
        h.Load(record.Name);
        // Uneven frames, as a window delivers them.
        ReadOnlySpan<float> pattern = [1f / 60f, 1f / 55f, 1f / 72f, 1f / 30f, 1f / 61f];
        int frame = 0;
        while (service.LastRun is null)
        {
            // Stops a run that never ends. Frames are counted as 1/60 s each, so an allowance of
            // 60 s gives a limit of 130 s, or 7800 frames; the uneven pattern averages nearly 0.02
            // s, so the time really simulated is somewhat longer.
            if (frame * (1f / 60f) > record.TimeAllowance * 2f + 10f) throw new Xunit.Sdk.XunitException($"level {level} never ended");
            // Called before the update so that keys and pauses set for a frame take effect in that
            // same frame.
            drive?.Invoke(h, frame);
            // The engine is updated directly, because the length of each frame has to come from
            // the pattern, which repeats every five frames.
            h.Engine.Update(pattern[frame % pattern.Length]);
            frame++;
        }
        return service.LastRun;
    }
}
