using System.Globalization;
using BayDriver.Engine.Storage;

namespace BayDriver.Game.Scoring;

/// <summary>
/// The game's records, in the preferences store beside the progress keys: each level's best
/// stars and best whole seconds, and the last run's score that the results screen shows. The
/// level end writes them in the frame that it writes its outcome, so they are stored together.
/// A missing best time (0) means the level was never won.
/// </summary>
public static class PlayerRecords
{
    public const string BestStarsPrefix = "BestStars";
    public const string BestTimePrefix = "BestTime";

    /// <summary>The last run: its <see cref="StarFlags"/>, the star time it was held to, its hard knocks and crooked parks, and what it bettered.</summary>
    public const string RunStarsKey = "RunStars";
    public const string RunStarTimeKey = "RunStarTime";
    public const string RunKnocksKey = "RunKnocks";
    public const string RunCrookedKey = "RunCrooked";
    public const string RunNewBestKey = "RunNewBest";

    public static string BestStarsKey(int level) => (uint)level < (uint)StarsKeys.Length ? StarsKeys[level] : BestStarsPrefix + Number(level);
    public static string BestTimeKey(int level) => (uint)level < (uint)TimeKeys.Length ? TimeKeys[level] : BestTimePrefix + Number(level);

    // The campaign's keys made once: a level's end writes its records without building them.
    private static readonly string[] StarsKeys = [.. Enumerable.Range(0, 16).Select(l => BestStarsPrefix + Number(l))];
    private static readonly string[] TimeKeys = [.. Enumerable.Range(0, 16).Select(l => BestTimePrefix + Number(l))];

    /// <summary>0 to 3; a stored value out of range reads as the nearest in range.</summary>
    public static int BestStars(PrefsStore prefs, int level) => Math.Clamp(prefs.GetInt(BestStarsKey(level)), 0, StarRules.MaxStars);

    /// <summary>Whole seconds of the fastest win, or 0 when the level was never won.</summary>
    public static int BestTime(PrefsStore prefs, int level) => Math.Max(0, prefs.GetInt(BestTimeKey(level)));

    /// <summary>Stars earned over levels 1 to <paramref name="levels"/>.</summary>
    public static int TotalStars(PrefsStore prefs, int levels)
    {
        int total = 0;
        for (int level = 1; level <= levels; level++) total += BestStars(prefs, level);
        return total;
    }

    /// <summary>
    /// Stores a finished run: its score for the results screen, and on a win the level's better
    /// best stars and best time. Returns what was bettered.
    /// </summary>
    public static NewBest SaveRun(PrefsStore prefs, int level, StarFlags stars, int secondsUsed, int starTime, int knocks, int crooked)
    {
        var better = NewBest.None;
        if ((stars & StarFlags.Win) != 0 && level >= 1)
        {
            int count = StarRules.Count(stars);
            int oldStars = BestStars(prefs, level);
            int oldTime = BestTime(prefs, level);
            if (count > oldStars)
            {
                prefs.SetInt(BestStarsKey(level), count);
                better |= NewBest.Stars;
            }
            if (oldTime == 0 || secondsUsed < oldTime)
            {
                prefs.SetInt(BestTimeKey(level), Math.Max(1, secondsUsed));
                better |= NewBest.Time;
            }
        }
        prefs.SetInt(RunStarsKey, (int)stars);
        prefs.SetInt(RunStarTimeKey, starTime);
        prefs.SetInt(RunKnocksKey, knocks);
        prefs.SetInt(RunCrookedKey, crooked);
        prefs.SetInt(RunNewBestKey, (int)better);
        return better;
    }

    /// <summary>The new best has been shown.</summary>
    public static void ClearNewBest(PrefsStore prefs) => prefs.SetInt(RunNewBestKey, 0);

    /// <summary>The last run as stored.</summary>
    public static RunReport LastRun(PrefsStore prefs) => new(
        (StarFlags)(prefs.GetInt(RunStarsKey) & 7),
        prefs.GetInt(RunStarTimeKey),
        prefs.GetInt(RunKnocksKey),
        prefs.GetInt(RunCrookedKey),
        (NewBest)(prefs.GetInt(RunNewBestKey) & 3));

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
