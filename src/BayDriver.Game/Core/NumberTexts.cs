using System.Globalization;

namespace BayDriver.Game.Core;

/// <summary>
/// Texts for small whole numbers with a unit, all made up front: the speed, the gauge and the
/// countdown change their text many times a level, and a table keeps a frame from building a
/// string each time (or the first time a value shows).
/// </summary>
internal sealed class NumberTexts
{
    private readonly string[] _texts;
    private readonly string _suffix;

    public NumberTexts(int max, string suffix)
    {
        _suffix = suffix;
        _texts = new string[Math.Max(0, max) + 1];
        for (int i = 0; i < _texts.Length; i++) _texts[i] = Build(i);
    }

    /// <summary>The largest value in the table.</summary>
    public int Count => _texts.Length - 1;

    /// <summary>"<paramref name="value"/>" and the suffix; values past the table are built each time.</summary>
    public string this[int value] => value >= 0 && value < _texts.Length ? _texts[value] : Build(value);

    private string Build(int value) => value.ToString(CultureInfo.InvariantCulture) + _suffix;
}
