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
        var truck = PlaceholderTruck.Build(scene, "Truck", GarageTrucks.All[0]);
        truck.Transform.Position = new Vector3(0, ShowroomSet.PadTop, 0);
        truck.Transform.Rotation = Engine.Mathematics.Rotations.FromEuler(0, 330f, 0);
        ShowroomSet.Camera(scene, "Camera", new Vector3(-11f, 5.5f, 13f), new Vector3(0, 2f, 0), 52f);

        var ui = UiKit.Screen(scene, "SplashUI");
        UiKit.Overlay(scene, "Shade", ui, UiPalette.Dim.WithAlpha(0.25f));
        var card = UiKit.Card(ui, "TitleCard", UiKit.Top, new Vector2(0, 90), new Vector2(720, 210)).SceneObject;
        UiKit.Label(card, "Title", "BAY DRIVER", UiKit.Top, new Vector2(0, 30), new Vector2(680, 100), 84f, UiPalette.Gold);
        UiKit.Label(card, "Subtitle", "Park it · Load it · Deliver it", UiKit.Top, new Vector2(0, 136), new Vector2(680, 44), 30f, UiPalette.Text);

        var bar = UiKit.Bar(ui, "FillBar", UiKit.Bottom, new Vector2(0, -70), new Vector2(640, 20), UiPalette.Gold, 0f);
        UiKit.Label(ui, "Hint", "Starting the engine…", UiKit.Bottom, new Vector2(0, -100), new Vector2(640, 34), 24f, UiPalette.Text);
        bar.SceneObject.AddComponent(new ProgressFill { Bar = bar, Seconds = 4f, Eased = false });

        scene.CreateObject("Splash").AddComponent(new Splash { fillbar = bar });
    }
}
