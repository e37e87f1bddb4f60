using System.Globalization;

namespace BayDriver.Game.Scenes.Levels;

/// <summary>
/// HUD texts for small whole numbers with a unit, made once: the speed and the gauge change
/// their text nearly every frame, and this keeps them from building a string each time.
/// </summary>
internal sealed class NumberTexts
{
    private readonly string[] _texts;
    private readonly string _suffix;

    public NumberTexts(int max, string suffix)
    {
        _texts = new string[max + 1];
        _suffix = suffix;
    }

    /// <summary>"<paramref name="value"/>" and the suffix; values past the table are built each time.</summary>
    public string this[int value]
    {
        get
        {
            if (value < 0 || value >= _texts.Length) return value.ToString(CultureInfo.InvariantCulture) + _suffix;
            return _texts[value] ??= value.ToString(CultureInfo.InvariantCulture) + _suffix;
        }
    }
}
