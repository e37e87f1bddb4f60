using BayDriver.Engine;
using BayDriver.Engine.Input;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Desktop.Tests;

/// <summary>
/// A small build for the host and script tests: "Splash" loads "MainMenu" after 1 s of game time;
/// "MainMenu" has a "PlayButton" (caption "Play") that loads "lvl 1", a "LockedButton" that is not
/// interactable, and an immediate-mode "Show Ad" button; "lvl 1" counts its frames and the keys.
/// </summary>
internal static class TestBuild
{
    public static string Register(GameEngine engine)
    {
        engine.RethrowComponentErrors = true;
        engine.Scenes.Register("Splash", s => s.CreateObject("splash").AddComponent<SplashTimer>());
        engine.Scenes.Register("MainMenu", s =>
        {
            var play = s.CreateObject("PlayButton").AddComponent(new Button { Text = "Play" });
            play.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, -60), new System.Numerics.Vector2(200, 80));
            play.AddClickHandler(() => play.Scenes.Load("lvl 1"));
            s.CreateObject("LockedButton").AddComponent(new Button { Text = "Locked", Interactable = false })
                .Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 60), new System.Numerics.Vector2(200, 80));
            s.CreateObject("ads").AddComponent<AdPanel>();
        });
        engine.Scenes.Register("lvl 1", s => s.CreateObject("level").AddComponent<KeyWatcher>());
        return "Splash";
    }

    public sealed class SplashTimer : Behaviour
    {
        protected override void OnFirstFrame() => Invoke(() => Scenes.Load("MainMenu"), 1f);
    }

    public sealed class AdPanel : Behaviour
    {
        public int Shown;
        protected override void OnGui(Gui gui)
        {
            if (gui.Button(new RectF(10, 10, 160, 40), "Show Ad")) Shown++;
        }
    }

    public sealed class KeyWatcher : Behaviour
    {
        public List<string> Keys = [];
        protected override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Space)) Keys.Add($"down@{Time.FrameCount}");
            if (Input.GetKeyUp(Key.Space)) Keys.Add($"up@{Time.FrameCount}");
        }
    }
}
