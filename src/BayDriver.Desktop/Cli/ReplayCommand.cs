using BayDriver.Desktop.Hosting;
using BayDriver.Game;
using BayDriver.Game.Replays;

namespace BayDriver.Desktop.Cli;

/// <summary>
/// <c>baydriver --replay FILE --headless</c>: plays the replay as fast as it goes and prints one
/// line; exit 0 when it ends as recorded, <see cref="ExitCodes.ReplayDiverged"/> with where it
/// went its own way, 2 when the file is refused (damaged, another build, unreadable). Without
/// <c>--headless</c> the replay is watched in the window.
/// </summary>
internal static class ReplayCommand
{
    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        var path = options.ReplayPath!;
        Replay replay;
        ReplayPlayer player;
        try
        {
            replay = ReplayFile.Read(path, BuildIdentity.Current);
            player = new ReplayPlayer(replay, e => GameBuild.Register(e));
        }
        catch (ReplayFileException ex)
        {
            error.WriteLine($"baydriver: cannot play the replay {path}: {ex.Message}");
            return ExitCodes.BadArguments;
        }
        using (player)
        {
            if (!options.Headless) return ReplayWindow.Run(player, options, error);
            string verdict = player.RunToEnd();
            if (player.Matched)
            {
                output.WriteLine($"baydriver: {verdict}");
                return ExitCodes.Done;
            }
            error.WriteLine($"baydriver: {verdict}");
            return ExitCodes.ReplayDiverged;
        }
    }
}
