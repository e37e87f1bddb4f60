using System.Globalization;
using BayDriver.Engine.Diagnostics;

namespace BayDriver.Game.Replays;

/// <summary>
/// Each level's best won run, one file per level ("lvl-3.bdreplay") in a folder beside the
/// preferences store. A run is better with more stars, then fewer whole seconds used (as the
/// level records rank them), then less play time.
/// A stored file that is damaged or from another build gives way to the next won run.
/// </summary>
public sealed class ReplayLibrary(string directory)
{
    public string Directory { get; } = directory;

    /// <summary>The folder "replays" beside the preferences file at <paramref name="prefsPath"/>.</summary>
    public static string BesidePrefs(string prefsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", "replays");

    public string PathFor(int level) => Path.Combine(Directory, "lvl-" + level.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension);

    public bool HasBest(int level) => File.Exists(PathFor(level));

    /// <summary>The best run of <paramref name="level"/>; throws <see cref="ReplayFileException"/> when it cannot be played.</summary>
    public Replay LoadBest(int level) => ReplayFile.Read(PathFor(level), BuildIdentity.Current);

    public static bool IsBetter(Replay run, Replay best) =>
        run.Stars != best.Stars ? run.Stars > best.Stars
        : run.SecondsUsed != best.SecondsUsed ? run.SecondsUsed < best.SecondsUsed
        : run.Steps < best.Steps;

    /// <summary>Keeps <paramref name="run"/> when it is a win and beats the stored one; true when it was kept.</summary>
    public bool Offer(Replay run, Log log)
    {
        if (!run.Won) return false;
        var path = PathFor(run.Level);
        if (File.Exists(path))
        {
            try
            {
                if (!IsBetter(run, ReplayFile.Read(path, BuildIdentity.Current))) return false;
            }
            catch (ReplayFileException ex)
            {
                log.Info($"The best run of level {run.Level} is replaced: {ex.Message}.");
            }
        }
        try
        {
            ReplayFile.Write(path, run);
            log.Info($"Best run of level {run.Level} kept: {run.Stars} stars, {run.SecondsUsed} s ({path}).");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not keep the best run of level {run.Level} at \"{path}\": {ex.Message.ReplaceLineEndings(" ")}");
            return false;
        }
    }
}
