using System.Globalization;
using BayDriver.Engine.Storage;

namespace BayDriver.Game.Core;

/// <summary>
/// The saved progress: every key the game keeps in the preferences store, spelled exactly as
/// stored ("SlectedVehicle" included), with typed readers and writers. Nothing else names a key.
/// A missing integer reads 0 and a missing string "".
/// </summary>
public static class Progress
{
    /// <summary>Number of the level being played or last chosen (1 to 15).</summary>
    public const string LevelKey = "Level";

    /// <summary>How many levels are open (1 to 16; 16 once level 15 has been won as the highest).</summary>
    public const string UnlockedLevelKey = "UnlockedLevel";

    /// <summary>Garage index of the driven vehicle plus one (1 to 5).</summary>
    public const string SelectedVehicleKey = "SlectedVehicle";

    /// <summary>Prefix of the ownership keys car0 to car4 (1 owned, 0 locked).</summary>
    public const string CarKeyPrefix = "car";

    public const string TotalEarningKey = "TotalEarning";

    /// <summary>Outcome of the last level, a string: <see cref="Completed"/> or <see cref="TimeUp"/>.</summary>
    public const string GameOverKey = "GameOver";

    /// <summary>Whole seconds used in the last level.</summary>
    public const string TimeKey = "Time";

    /// <summary>Reset to 0 at every level start; nothing reads it.</summary>
    public const string LevelCashKey = "LevelCash";

    /// <summary>The answer to the consent dialog: 1 accepted, 0 declined; nothing reads it back.</summary>
    public const string ConsentKey = "Consent";

    /// <summary>
    /// The level whose end is still to be settled (paid and unlocked), 0 when none: written with
    /// "GameOver" and "Time" at the level's end, cleared by the settlement. A results screen
    /// reached any other way pays nothing, and a run killed before its results screen is paid at
    /// the next start.
    /// </summary>
    public const string SettlementDueKey = "SettlementDue";

    /// <summary>What a win pays into "TotalEarning".</summary>
    public const int WinReward = 500;

    /// <summary>The highest level; "UnlockedLevel" goes one past it.</summary>
    public const int LastLevel = 15;

    public const string Completed = "Completed";
    public const string TimeUp = "TimeUp";

    /// <summary>The garage has this many vehicles; a level's vehicle list has at least as many.</summary>
    public const int VehicleCount = 5;

    public static string CarKey(int garageIndex) => CarKeyPrefix + garageIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Level", a stored value outside 1..15 read as the nearest of them (the stored value is left alone).</summary>
    public static int GetLevel(PrefsStore prefs) => Math.Clamp(prefs.GetInt(LevelKey), 1, LastLevel);
    public static void SetLevel(PrefsStore prefs, int level) => prefs.SetInt(LevelKey, level);

    /// <summary>"UnlockedLevel"; 0 is the missing value the level selection turns into 1, and any
    /// other value outside 1..16 is read as the nearest of them.</summary>
    public static int GetUnlockedLevel(PrefsStore prefs) => prefs.GetInt(UnlockedLevelKey) switch
    {
        0 => 0,
        < 0 => 1,
        var n => Math.Min(n, LastLevel + 1),
    };
    public static void SetUnlockedLevel(PrefsStore prefs, int levels) => prefs.SetInt(UnlockedLevelKey, levels);

    /// <summary>"SlectedVehicle", a stored value outside 0..5 read as the nearest of them.</summary>
    public static int GetSelectedVehicle(PrefsStore prefs) => Math.Clamp(prefs.GetInt(SelectedVehicleKey), 0, VehicleCount);
    public static void SetSelectedVehicle(PrefsStore prefs, int garageIndexPlusOne) => prefs.SetInt(SelectedVehicleKey, garageIndexPlusOne);

    /// <summary>The raw ownership value; readers differ on what they accept (any non-zero, exactly 1, exactly 0).</summary>
    public static int GetCar(PrefsStore prefs, int garageIndex) => prefs.GetInt(CarKey(garageIndex));
    public static void SetCar(PrefsStore prefs, int garageIndex, int value) => prefs.SetInt(CarKey(garageIndex), value);

    public static int GetTotalEarning(PrefsStore prefs) => prefs.GetInt(TotalEarningKey);
    public static void SetTotalEarning(PrefsStore prefs, int cash) => prefs.SetInt(TotalEarningKey, cash);

    public static string GetGameOver(PrefsStore prefs) => prefs.GetString(GameOverKey);
    public static int GetTime(PrefsStore prefs) => prefs.GetInt(TimeKey);

    public static void ResetLevelCash(PrefsStore prefs) => prefs.SetInt(LevelCashKey, 0);

    public static void SetConsent(PrefsStore prefs, bool accepted) => prefs.SetInt(ConsentKey, accepted ? 1 : 0);

    /// <summary>
    /// Writes the end of a level: the outcome and the whole seconds used. Both times are truncated
    /// toward zero on their own before the subtraction (90 s allowed, 42.7 s left: 90 − 42 = 48).
    /// </summary>
    public static void SaveLevelEnd(PrefsStore prefs, string outcome, float levelTime, float timeLeft, int level)
    {
        // A level that ends while an earlier end is still unsettled (left before its results
        // screen) settles that one first, so its win is not written over.
        int due = prefs.GetInt(SettlementDueKey);
        if (due != 0 && due != level) Settle(prefs);
        prefs.SetString(GameOverKey, outcome);
        prefs.SetInt(TimeKey, SecondsUsed(levelTime, timeLeft));
        prefs.SetInt(SettlementDueKey, Math.Clamp(level, 1, LastLevel));
    }

    /// <summary>
    /// Settles a level's end once: after a win "TotalEarning" grows by 500 (stopping at the
    /// largest number instead of wrapping) and "UnlockedLevel" by one when it equals the level
    /// that was won; then nothing is due any more. Returns false, changing nothing, when nothing
    /// is due. The writes land in one frame, so they are saved together.
    /// </summary>
    public static bool Settle(PrefsStore prefs)
    {
        int level = prefs.GetInt(SettlementDueKey);
        if (level == 0) return false;
        if (GetGameOver(prefs) == Completed)
        {
            int cash = prefs.GetInt(TotalEarningKey);
            SetTotalEarning(prefs, cash > int.MaxValue - WinReward ? int.MaxValue : cash + WinReward);
            int unlocked = GetUnlockedLevel(prefs);
            if (unlocked == level) SetUnlockedLevel(prefs, unlocked + 1);
        }
        prefs.SetInt(SettlementDueKey, 0);
        return true;
    }

    /// <summary>At start-up: a level end that no results screen settled (the run was killed in
    /// between) is settled now, and the log says so. Saved at once.</summary>
    public static void SettleLeftOver(PrefsStore prefs, BayDriver.Engine.Diagnostics.Log log)
    {
        int level = prefs.GetInt(SettlementDueKey);
        string outcome = GetGameOver(prefs);
        if (!Settle(prefs)) return;
        log.Info(outcome == Completed
            ? $"preferences: paid the win of level {level.ToString(CultureInfo.InvariantCulture)} that the last run ended before its results screen"
            : $"preferences: settled the end of level {level.ToString(CultureInfo.InvariantCulture)} ({outcome}) that the last run left");
    }

    public static int SecondsUsed(float levelTime, float timeLeft) => (int)levelTime - (int)timeLeft;

    /// <summary>
    /// The entry of a level's five-vehicle list for a saved "SlectedVehicle": 1 to 4 give entries
    /// 0 to 3; anything else (5, or 0 when nothing was saved) gives entry 4.
    /// </summary>
    public static int VehicleEntry(int selectedVehicle) => selectedVehicle is >= 1 and <= 4 ? selectedVehicle - 1 : 4;
}
