using System.Globalization;

namespace BayDriver.Game.Screens;

/// <summary>
/// The results card's texts that carry a run's numbers (its time, cash, star time, knocks),
/// kept by their characters: the card writes a text into a span and takes the kept string, so
/// showing a run builds none once the texts this level's runs can show were made ahead (when the
/// results screen is built at the level's load). A text not made ahead is made when shown.
/// </summary>
internal sealed class ResultTexts
{
    private readonly Dictionary<string, string> _kept = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _byChars;

    public ResultTexts() => _byChars = _kept.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The kept string with these characters, made and kept the first time.</summary>
    public string Of(ReadOnlySpan<char> text)
    {
        if (_byChars.TryGetValue(text, out var kept)) return kept;
        var made = text.ToString();
        _kept[made] = made;
        return made;
    }

    public string Number(int value) => Of("", value, "");

    /// <summary>"<paramref name="value"/> sec".</summary>
    public string Seconds(int value) => Of("", value, " sec");

    /// <summary>The kept string of <paramref name="before"/>, the number and <paramref name="after"/>.</summary>
    public string Of(ReadOnlySpan<char> before, int value, ReadOnlySpan<char> after)
    {
        Span<char> into = stackalloc char[before.Length + 11 + after.Length];
        return Of(into[..Write(into, before, value, after)]);
    }

    /// <summary>
    /// Writes <paramref name="before"/>, the number (invariant digits) and <paramref name="after"/>
    /// into <paramref name="into"/>, which has room for them; the length written. Formatted by the
    /// number itself, not through an interpolation, which can box it.
    /// </summary>
    public static int Write(Span<char> into, ReadOnlySpan<char> before, int value, ReadOnlySpan<char> after)
    {
        before.CopyTo(into);
        value.TryFormat(into[before.Length..], out int digits, default, CultureInfo.InvariantCulture);
        int n = before.Length + digits;
        after.CopyTo(into[n..]);
        return n + after.Length;
    }

    /// <summary>
    /// The level named by <paramref name="scene"/> (a level's scene, whose load builds the results
    /// ahead): the number of seconds any of its runs can have used, 0 to its allowance, and its
    /// star time; false for any other scene.
    /// </summary>
    public static bool LevelTimes(string scene, out int allowance, out int starTime)
    {
        allowance = starTime = 0;
        if (!Core.SceneFlow.TryParseLevel(scene, out int level) || Scenes.LevelCatalog.RecordFor(level) is not { } record) return false;
        allowance = Math.Clamp((int)record.TimeAllowance, 0, 3600);
        starTime = Scoring.StarRules.StarTime(record.StarTime, record.TimeAllowance);
        return true;
    }
}
