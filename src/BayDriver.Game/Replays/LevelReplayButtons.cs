using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Screens;

namespace BayDriver.Game.Replays;

/// <summary>
/// The replay button on each level tile: shown while the level's best run is kept; a press plays
/// it. A kept file this build cannot play is refused with a line on the screen's notice (and the
/// whole reason in the log).
/// </summary>
public sealed class LevelReplayButtons : Behaviour
{
    /// <summary>Entry i for level i + 1.</summary>
    public Button[] buttons = [];
    public Notice? notice;

    protected override void OnEnable()
    {
        var library = Engine.Services.Get<ReplayService>()?.Library;
        // A locked tile shows its lock there; a level won while it was locked (straight from the
        // command line) keeps its run until the tile opens.
        int open = Math.Max(1, Core.Progress.GetUnlockedLevel(Prefs));
        for (int i = 0; i < buttons.Length; i++)
            buttons[i].SceneObject.SetActive(i < open && (library?.HasBest(i + 1) ?? false));
    }

    public void Watch(int level)
    {
        var service = Engine.Services.Get<ReplayService>();
        if (service?.Library is not { } library) return;
        try
        {
            service.Watch(library.LoadBest(level));
        }
        catch (ReplayFileException ex)
        {
            Log.Error($"The best run of level {level} cannot be played: {ex.Message}.");
            notice?.Show("Replay refused: " + Short(ex.Message));
        }
    }

    private static string Short(string reason) =>
        reason.StartsWith("it is damaged", StringComparison.Ordinal) ? "the file is damaged"
        : reason.StartsWith("it was made by another build", StringComparison.Ordinal) ? "another build made it"
        : "the file cannot be read";
}
