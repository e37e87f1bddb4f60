/*
 * Assembles the splash from the shared yard, one loaded truck and a camera, then lays the title
 * card and loading strip over them. The strip's bar links the moving parts: ProgressFill and the
 * Splash behaviour both hold the same Image, so it has to exist before either is added.
 */
using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Screens;

namespace BayDriver.Game.Scenes;

/// <summary>The splash: the title over the yard, and a bar that fills over the 4 s of the scene.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        ShowroomSet.Build(scene);
        // Raised by PadTop to stand on the pad's surface; at y = 0 the wheels would sink into it.
        ShowroomTruck.Build(scene, 1, new Vector3(0, ShowroomSet.PadTop, 0), 300f);
        ShowroomSet.Camera(scene, "Camera", new Vector3(-5f, 8.5f, 25f), new Vector3(0, 3.4f, 0), 50f);

        var ui = UiKit.Screen(scene, "SplashUI");
        var card = UiKit.Card(ui, "TitleCard", UiKit.Top, new Vector2(0, 90), new Vector2(720, 210)).SceneObject;
        UiKit.Label(card, "Title", "BAY DRIVER", UiKit.Top, new Vector2(0, 30), new Vector2(680, 100), 84f, UiPalette.Gold);
        UiKit.Label(card, "Subtitle", "Park it · Load it · Deliver it", UiKit.Top, new Vector2(0, 136), new Vector2(680, 44), 30f, UiPalette.Text);

        var strip = UiKit.HudPanel(ui, "LoadingStrip", UiKit.Bottom, new Vector2(0, -40), new Vector2(700, 96)).SceneObject;
        UiKit.Label(strip, "Hint", "Starting the engine…", UiKit.Top, new Vector2(0, 12), new Vector2(640, 32), 24f, UiPalette.Text);
        var bar = UiKit.Bar(strip, "FillBar", UiKit.Bottom, new Vector2(0, -20), new Vector2(640, 20), UiPalette.Gold, 0f);
        // Seconds matches the scene's 4 s, so change them together.
        bar.SceneObject.AddComponent(new ProgressFill { Bar = bar, Seconds = 4f, Eased = false });

        scene.CreateObject("Splash").AddComponent(new Splash { fillbar = bar });
    }
}
