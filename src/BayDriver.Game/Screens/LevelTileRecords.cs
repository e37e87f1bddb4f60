using System.Globalization;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Game.Core;
using BayDriver.Game.Scoring;

namespace BayDriver.Game.Screens;

/// <summary>
/// The records on the level tiles: three small stars (the level's best) and its best time, on
/// every open tile (an open level not yet won shows three empty stars to try for). Read each time
/// the level selection is shown.
/// </summary>
public sealed class LevelTileRecords : Behaviour
{
    /// <summary>Per tile, entry 0 for level 1: its three stars.</summary>
    public Image[][] stars = [];

    /// <summary>Per tile: the best-time label.</summary>
    public Label[] bestTimes = [];

    /// <summary>Per tile: the object holding its stars and time, hidden while the level is locked.</summary>
    public SceneObject[] records = [];

    /// <summary>The tiles themselves: the newest open level takes the keyboard focus first.</summary>
    public Button[] tiles = [];

    public static readonly Color Earned = Color.FromHex("#f5a300");
    public static readonly Color Missing = Color.FromHex("#c9d0d8");

    protected override void OnEnable()
    {
        int open = Math.Max(1, Progress.GetUnlockedLevel(Prefs));
        for (int i = 0; i < records.Length; i++)
        {
            int level = i + 1;
            int best = PlayerRecords.BestStars(Prefs, level);
            int time = PlayerRecords.BestTime(Prefs, level);
            bool shown = level <= open || time > 0 || best > 0;
            if (i < tiles.Length) tiles[i].FocusPriority = level == Math.Min(open, records.Length) ? 10 : 0;
            records[i].SetActive(shown);
            if (!shown) continue;
            for (int s = 0; s < stars[i].Length; s++) stars[i][s].Color = s < best ? Earned : Missing;
            bestTimes[i].Text = time > 0 ? time.ToString(CultureInfo.InvariantCulture) + " s" : "";
        }
    }
}
