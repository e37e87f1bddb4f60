namespace BayDriver.Packages.Toasts;

/// <summary>A press on a dialog: the tag it was shown with, the button and that button's text ("" when dismissed).</summary>
public readonly record struct DialogResult(string Tag, DialogChoice Choice, string ButtonText);
