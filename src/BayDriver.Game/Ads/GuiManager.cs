using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;
using BayDriver.Packages.Toasts;

namespace BayDriver.Game.Ads;

/// <summary>
/// A test panel for the toast and dialog facility: five immediate-mode buttons in two columns
/// over the top of the screen, sized from the screen every frame.
/// </summary>
public class GuiManager : Behaviour
{
    /// <summary>Screen height / 5 (integer division), pixels.</summary>
    public float ButtonHeight;

    /// <summary>Screen width / 2 (integer division) − 20, pixels.</summary>
    public float ButtonWidth;

    protected override void OnCreate() => Measure();

    protected override void OnUpdate() => Measure();

    private void Measure()
    {
        ButtonHeight = App.ScreenHeight / 5;
        ButtonWidth = App.ScreenWidth / 2 - 20;
    }

    protected override void OnGui(Gui gui)
    {
        gui.Color = Color.White;
        float w = ButtonWidth, h = ButtonHeight;
        var toasts = ToastService.For(Engine);
        if (gui.Button(new RectF(10, 10, w, h), "Short Toast"))
            toasts.ShowShortToast("Test Message");
        if (gui.Button(new RectF(w + 20, 10, w, h), "Long Toast"))
            toasts.ShowLongToast("Test Message");
        if (gui.Button(new RectF(10, h + 20, w, h), "Dialog Box With One Button"))
            toasts.ShowDialog("Test Title", "Test Message", "OK", "", "Tag 001");
        if (gui.Button(new RectF(w + 20, h + 20, w, h), "Dialog Box With Two Buttons"))
            toasts.ShowDialog("Test Title", "Test Message", "Yes", "No", "test_dialog_icon", "Tag 002");
        if (gui.Button(new RectF(10, 2 * h + 30, w, h), "Dialog Box With Three Buttons"))
            toasts.ShowDialog("Test Title", "Test Message", "Yes", "No", "Neutral", "test_dialog_icon", "Tag 003");
    }
}
