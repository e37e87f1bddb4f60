using System.Diagnostics;
using BayDriver.Desktop.Scripting;
using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Game;
using BayDriver.Game.Replays;
using BayDriver.Game.Scenes.Levels;

namespace BayDriver.Desktop.Hosting;

/// <summary>Watching a replay in the window: from the game (back to where the game was) or from <c>--replay FILE</c>.</summary>
internal static class ReplayWindow
{
    /// <summary>
    /// Plays <paramref name="replay"/> over the game until the watcher goes back; returns an exit
    /// code when the run should end meanwhile (window closed, script done, time limit), else null.
    /// A replay this build cannot start is logged and not shown.
    /// </summary>
    public static int? Watch(GameWindow window, Replay replay, GameEngine game, ScriptRunner? script, HostOptions options, Stopwatch clock)
    {
        ReplayTheatre theatre;
        try
        {
            var settings = game.Prefs.GetString(Game.Settings.GameSettings.PrefsKey);
            theatre = new ReplayTheatre(replay, r => new ReplayPlayer(r, e => GameBuild.Register(e), ownThread: true, settings: settings));
        }
        catch (ReplayFileException ex)
        {
            game.Log.Error($"Cannot play the replay: {ex.Message}.");
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or LevelRecordException)
        {
            // A level that no longer builds as it did: the game goes on where it was.
            game.Log.Error($"Cannot play the replay: its level does not build ({ex.Message.ReplaceLineEndings(" ")}).");
            return null;
        }
        using (theatre)
        {
            while (!theatre.Done)
            {
                if (window.RunTheatreFrame(theatre, game, script) is int code) return code;
                if (options.MaxSeconds is float max && clock.Elapsed.TotalSeconds >= max)
                    return script is null ? ExitCodes.Done : HeadlessHost.ScriptRanOutOfTime(script, max);
            }
        }
        return null;
    }

    /// <summary><c>baydriver --replay FILE</c> without <c>--headless</c>: the replay alone in a window; back ends the run.</summary>
    public static int Run(ReplayPlayer player, HostOptions options, TextWriter error)
    {
        if (!DisplayProbe.HasDisplay())
        {
            error.WriteLine("baydriver: no display to open a window on (is DISPLAY set?); run with --headless to check the replay without one");
            return ExitCodes.NoDisplay;
        }
        using var window = new GameWindow(WindowSettings.From(options.FpsCap), new Log());
        // The command opened the first playback; watching again starts fresh ones.
        var first = player;
        using var theatre = new ReplayTheatre(player.Replay, r =>
        {
            if (first is { } p)
            {
                first = null;
                return p;
            }
            return new ReplayPlayer(r, e => GameBuild.Register(e));
        });
        var clock = Stopwatch.StartNew();
        while (!theatre.Done)
        {
            if (window.RunTheatreFrame(theatre, null, null) is int code) return code;
            if (options.MaxSeconds is float max && clock.Elapsed.TotalSeconds >= max) break;
        }
        return ExitCodes.Done;
    }
}
