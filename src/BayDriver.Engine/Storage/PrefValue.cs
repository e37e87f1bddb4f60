namespace BayDriver.Engine.Storage;

/// <summary>One stored value: a string when <see cref="Text"/> is set, else the integer.</summary>
internal readonly record struct PrefValue(int Number, string? Text)
{
    public static PrefValue Of(int number) => new(number, null);

    public static PrefValue Of(string text) => new(0, text);

    public object Boxed => Text ?? (object)Number;
}
