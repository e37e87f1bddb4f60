using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Game.Scenes;

/// <summary>
/// Builds the widgets of every screen and HUD with one look: rounded cards, rounded buttons whose
/// object name is the operation they call, labels, modal dialogs and the loading panel. Sizes are
/// reference pixels of the 1280 × 720 canvas. Later objects draw on top of earlier ones, so a
/// screen creates its dialogs and its loading panel last.
/// </summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public const float ButtonRadius = 16f;
    public const float CardRadius = 18f;

    /// <summary>A transparent container over the whole canvas that lets the pointer through.</summary>
    public static SceneObject Screen(Scene scene, string name, SceneObject? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        var panel = obj.AddComponent(new Panel { Color = Color.Clear, CornerRadius = 0f, BlocksPointer = false });
        panel.Stretch();
        return obj;
    }

    /// <summary>A rounded card; it stops the pointer so clicks on it do not reach the 3D view.</summary>
    public static Panel Card(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float radius = CardRadius)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var panel = obj.AddComponent(new Panel { Color = color ?? UiPalette.Panel, CornerRadius = radius });
        panel.Place(anchor, position, size);
        return panel;
    }

    /// <summary>A card in the HUD look: dark, translucent, over the 3D view.</summary>
    public static Panel HudPanel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Card(parent, name, anchor, position, size, UiPalette.Hud, 12f);

    /// <summary>A full-canvas shade that stops the pointer (under dialogs, behind loading).</summary>
    public static Panel Overlay(Scene scene, string name, SceneObject? parent = null, Color? color = null)
    {
        var obj = scene.CreateObject(name, parent);
        var panel = obj.AddComponent(new Panel { Color = color ?? UiPalette.Dim, CornerRadius = 0f });
        panel.Stretch();
        return panel;
    }

    /// <summary>
    /// A rounded button named after <paramref name="operation"/>, the operation that
    /// <paramref name="onClick"/> calls; scripts and the Escape key click it by that name.
    /// </summary>
    public static Button Button(SceneObject parent, string operation, string caption, Action onClick,
        Vector2 anchor, Vector2 position, Vector2 size, ButtonStyle style = ButtonStyle.Primary, float fontSize = 28f)
    {
        var obj = parent.Scene.CreateObject(operation, parent);
        var button = obj.AddComponent(new Button
        {
            Text = caption,
            FontSize = fontSize,
            Color = ColorOf(style),
            TextColor = style == ButtonStyle.Light ? UiPalette.TextDark : UiPalette.Text,
            CornerRadius = style == ButtonStyle.Hud ? 10f : ButtonRadius,
        });
        button.Place(anchor, position, size);
        button.AddClickHandler(onClick);
        return button;
    }

    /// <summary>A button in the HUD look (pause, resume, restart, menu over a level).</summary>
    public static Button HudButton(SceneObject parent, string operation, string caption, Action onClick, Vector2 anchor, Vector2 position, Vector2 size) =>
        Button(parent, operation, caption, onClick, anchor, position, size, ButtonStyle.Hud, 24f);

    public static Label Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28f, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var label = obj.AddComponent(new Label { Text = text, FontSize = fontSize, Color = color ?? UiPalette.Text, Align = align });
        label.Place(anchor, position, size);
        return label;
    }

    public static Image Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? icon = null, float radius = 0f)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var image = obj.AddComponent(new Image { Color = color, Icon = icon, CornerRadius = radius });
        image.Place(anchor, position, size);
        return image;
    }

    /// <summary>A horizontal bar on a dark track; <see cref="Image.FillAmount"/> is its value.</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, float value)
    {
        var bar = Image(parent, name, anchor, position, size, fill, radius: size.Y / 2f);
        bar.FillStyle = FillStyle.Horizontal;
        bar.TrackColor = UiPalette.Track;
        bar.FillAmount = value;
        return bar;
    }

    /// <summary>
    /// A modal dialog, hidden: a shade over the screen with a card holding a title and a message.
    /// Returns the shade (show and hide it); buttons go on <paramref name="card"/>, along its bottom.
    /// </summary>
    public static SceneObject Dialog(Scene scene, string name, string title, string message, out SceneObject card, SceneObject? parent = null)
    {
        var shade = Overlay(scene, name, parent).SceneObject;
        var box = Card(shade, "Card", Center, Vector2.Zero, new Vector2(560, 300), UiPalette.PanelRaised.WithAlpha(1f));
        card = box.SceneObject;
        Label(card, "Title", title, Top, new Vector2(0, 28), new Vector2(500, 48), 38f, UiPalette.Gold);
        Label(card, "Message", message, Top, new Vector2(0, 96), new Vector2(500, 80), 24f, UiPalette.TextMuted);
        shade.SetActive(false);
        return shade;
    }

    /// <summary>The loading panel's tip on the way into a level.</summary>
    public const string DrivingHint = "Drive slowly into the bay and hold still until the gauge fills.";

    /// <summary>Sets the loading panel's tip for where it leads: a driving tip fits only on the way into a level.</summary>
    public static void LoadingHint(SceneObject loading, bool toLevel)
    {
        if (loading.Find("Hint")?.GetComponent<Label>() is { } hint) hint.Text = toLevel ? DrivingHint : "";
    }

    /// <summary>
    /// The loading panel, hidden: it covers the whole screen (and its buttons) while a delayed
    /// scene change waits, with a bar that fills in game time each time it is shown.
    /// </summary>
    public static SceneObject LoadingPanel(Scene scene, string name = "Loading", SceneObject? parent = null)
    {
        var shade = Overlay(scene, name, parent, UiPalette.LoadingBackdrop).SceneObject;
        Label(shade, "Title", "LOADING", Center, new Vector2(0, -70), new Vector2(600, 60), 46f, UiPalette.Text);
        var bar = Bar(shade, "ProgressBar", Center, new Vector2(0, 6), new Vector2(560, 22), UiPalette.Gold, 0f);
        Label(shade, "Hint", DrivingHint, Center,
            new Vector2(0, 70), new Vector2(900, 34), 22f, UiPalette.TextMuted);
        shade.AddComponent(new ProgressFill { Bar = bar, Seconds = 1.5f, Eased = true });
        shade.SetActive(false);
        return shade;
    }

    public static Color ColorOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => UiPalette.Orange,
        ButtonStyle.Go => UiPalette.Green,
        ButtonStyle.Info => UiPalette.Blue,
        ButtonStyle.Neutral => UiPalette.Slate,
        ButtonStyle.Hud => UiPalette.HudButton,
        ButtonStyle.Danger => UiPalette.Red,
        ButtonStyle.Light => Color.White,
        _ => UiPalette.Slate,
    };
}
