using System.Numerics;
using BayDriver.Engine.Scenes;
using BayDriver.Game.Screens;

namespace BayDriver.Game.Scenes;

/// <summary>The notice of a screen: a dark strip with gold text near the top, hidden until something is said.</summary>
internal static class NoticeStrip
{
    public static Notice Build(Scene scene, string name = "Notice")
    {
        var root = UiKit.Screen(scene, name);
        var strip = UiKit.HudPanel(root, "Strip", UiKit.Top, new Vector2(0, 150), new Vector2(620, 56)).SceneObject;
        var label = UiKit.Label(strip, "Text", "", UiKit.Center, Vector2.Zero, new Vector2(600, 40), 28f, UiPalette.Gold);
        strip.SetActive(false);
        return root.AddComponent(new Notice { panel = strip, label = label });
    }
}
