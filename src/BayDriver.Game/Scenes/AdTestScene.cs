using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Ads;
using BayDriver.Packages.Ads;

namespace BayDriver.Game.Scenes;

/// <summary>
/// "Ad Test", outside the game's flow (<c>--scene "Ad Test"</c>): the toast and dialog panel over
/// the top, the ad test buttons below it, and a panel that shows a medium rectangle while it is
/// open. Started on its own, the scene brings an ad manager of its own (no consent dialog).
/// </summary>
public static class AdTestScene
{
    public const string Name = "Ad Test";

    public static void Build(Scene scene)
    {
        ShowroomSet.Build(scene);
        ShowroomSet.Camera(scene, "Camera", new Vector3(-5f, 8.5f, 25f), new Vector3(0, 3.4f, 0), 50f);
        if (scene.FindObjectOfType<AdManager>() is null)
        {
            var managerObject = scene.CreateObject("AdManager");
            scene.CreateObject("ConsentController", managerObject).AddComponent<ConsentController>();
            managerObject.AddComponent(AdSetup.Configure(new AdManager()));
        }

        scene.CreateObject("GuiManager").AddComponent<GuiManager>();
        var demo = scene.CreateObject("DemoADS").AddComponent<DemoADS>();

        var ui = UiKit.Screen(scene, "AdTestUI");
        // Clear of the panel above (462 px of 720) and of the banner and rectangle along the bottom.
        var pad = UiKit.HudPanel(ui, "AdButtons", UiKit.BottomRight, new Vector2(-16, -62), new Vector2(940, 196)).SceneObject;
        var size = new Vector2(296, 52);
        void Row(float y, params (string Op, string Caption, Action Click)[] buttons)
        {
            for (int i = 0; i < buttons.Length; i++)
                UiKit.Button(pad, buttons[i].Op, buttons[i].Caption, buttons[i].Click, UiKit.TopLeft,
                    new Vector2(12 + i * 308, y), size, ButtonStyle.Info, 22f);
        }
        Row(12, (nameof(DemoADS.RequestBannerAd), "Request banner", demo.RequestBannerAd),
            (nameof(DemoADS.RequestInterstial), "Load interstitial", demo.RequestInterstial),
            (nameof(DemoADS.ShowInterstial), "Show interstitial", demo.ShowInterstial));
        Row(72, (nameof(DemoADS.RequestRewarded), "Load rewarded", demo.RequestRewarded),
            (nameof(DemoADS.ShowRewarded), "Show rewarded", demo.ShowRewarded),
            (nameof(DemoADS.ShowRecatngle), "Show rectangle", demo.ShowRecatngle));

        // Opening the panel shows a fresh rectangle; closing it hides the rectangle.
        var panel = UiKit.Card(ui, "RectanglePanel", UiKit.BottomRight, new Vector2(-16, -62), new Vector2(940, 196), UiPalette.PanelRaised.WithAlpha(1f), 12f).SceneObject;
        panel.AddComponent<ShowHideRectangleAds>();
        UiKit.Label(panel, "Title", "A rectangle shows while this panel is open", UiKit.Top, new Vector2(0, 30), new Vector2(900, 40), 26f);
        UiKit.Button(panel, "CloseRectanglePanel", "Close panel", () => panel.SetActive(false), UiKit.Bottom, new Vector2(0, -24), new Vector2(260, 56), ButtonStyle.Neutral, 24f);
        panel.SetActive(false);
        Row(132, ("OpenRectanglePanel", "Open rectangle panel", () => panel.SetActive(true)),
            ("MainMenuButton", "Main menu", () => scene.Engine.Scenes.Load(Core.SceneFlow.MainMenu)));
    }
}
