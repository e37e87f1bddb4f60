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

    public const string Completed = "Completed";
    public const string TimeUp = "TimeUp";

    /// <summary>The garage has this many vehicles; a level's vehicle list has at least as many.</summary>
    public const int VehicleCount = 5;

    public static string CarKey(int garageIndex) => CarKeyPrefix + garageIndex.ToString(CultureInfo.InvariantCulture);

    public static int GetLevel(PrefsStore prefs) => prefs.GetInt(LevelKey);
    public static void SetLevel(PrefsStore prefs, int level) => prefs.SetInt(LevelKey, level);

    public static int GetUnlockedLevel(PrefsStore prefs) => prefs.GetInt(UnlockedLevelKey);
    public static void SetUnlockedLevel(PrefsStore prefs, int levels) => prefs.SetInt(UnlockedLevelKey, levels);

    public static int GetSelectedVehicle(PrefsStore prefs) => prefs.GetInt(SelectedVehicleKey);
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
    public static void SaveLevelEnd(PrefsStore prefs, string outcome, float levelTime, float timeLeft)
    {
        prefs.SetString(GameOverKey, outcome);
        prefs.SetInt(TimeKey, SecondsUsed(levelTime, timeLeft));
    }

    public static int SecondsUsed(float levelTime, float timeLeft) => (int)levelTime - (int)timeLeft;

    /// <summary>
    /// The entry of a level's five-vehicle list for a saved "SlectedVehicle": 1 to 4 give entries
    /// 0 to 3; anything else (5, or 0 when nothing was saved) gives entry 4.
    /// </summary>
    public static int VehicleEntry(int selectedVehicle) => selectedVehicle is >= 1 and <= 4 ? selectedVehicle - 1 : 4;
}
