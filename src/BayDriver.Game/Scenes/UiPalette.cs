/*
 * Holds the shared colours as fields set once, so a change here reaches every widget that uses
 * them. UiKit takes its default colours from here and maps each button style to one of them.
 * Surfaces carry an alpha below 1 so that what lies behind shows through, while button and text
 * colours get none here.
 */
using BayDriver.Engine.Mathematics;

namespace BayDriver.Game.Scenes;

/// <summary>The colours every screen and HUD draws with.</summary>
public static class UiPalette
{
    public static readonly Color Panel = Color.FromHex("#1c2633").WithAlpha(0.92f);
    /// <summary>
    /// Dialog cards override this alpha with 1, so the shade does not show through them.
    /// </summary>
    public static readonly Color PanelRaised = Color.FromHex("#2a3848").WithAlpha(0.92f);
    public static readonly Color Hud = Color.FromHex("#26313d").WithAlpha(0.78f);
    public static readonly Color Dim = Color.FromHex("#0b121b").WithAlpha(0.62f);
    public static readonly Color LoadingBackdrop = Color.FromHex("#13202e").WithAlpha(0.96f);
    public static readonly Color Track = Color.FromHex("#0e161f").WithAlpha(0.75f);

    public static readonly Color Orange = Color.FromHex("#ff8c1a");
    public static readonly Color Green = Color.FromHex("#2dbb6b");
    public static readonly Color Blue = Color.FromHex("#2f80ed");
    /// <summary>
    /// Also the fallback for a button style that ColorOf does not list.
    /// </summary>
    public static readonly Color Slate = Color.FromHex("#485a70");
    public static readonly Color HudButton = Color.FromHex("#3b4a5e");
    public static readonly Color Red = Color.FromHex("#e5484d");
    public static readonly Color Gold = Color.FromHex("#ffc83d");

    public static readonly Color Text = Color.White;
    public static readonly Color TextMuted = Color.FromHex("#b9c6d4");
    /// <summary>
    /// For captions on Light buttons, whose white fill would hide the white Text.
    /// </summary>
    public static readonly Color TextDark = Color.FromHex("#1d2733");

    /// <summary>Tint of a level button that is still locked.</summary>
    public static readonly Color Locked = Color.FromHex("#6d7b8c");
}
