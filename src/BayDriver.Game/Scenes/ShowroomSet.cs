/*
 * Furnishes a scene with a fixed backdrop and supplies the viewpoints that look at it. Build
 * places everything from constants, so a second call on the same scene would add a second set.
 * Camera takes the object that Viewpoint has placed and aimed, then adds the camera component to
 * it.
 */
using System.Numerics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Scenes;

namespace BayDriver.Game.Scenes;

/// <summary>
/// The yard behind the front-end screens: grass, an asphalt apron with bays, a workshop, lamps
/// and trees round a display pad at the origin. The pad's top is at y = <see cref="PadTop"/>.
/// </summary>
public static class ShowroomSet
{
    public const float PadTop = 0.3f;

    public static void Build(Scene scene)
    {
        Scenery.Ground(scene);
        var apron = Scenery.Slab(scene, "Apron", new Vector3(0, 0, 4), new Vector2(60, 44), Scenery.Asphalt);
        // Six dividers, 4 apart from x = -26 to x = -6, mark off five bays.
        for (int i = 0; i < 6; i++)
        {
            float x = -26f + i * 4f;
            Scenery.Line(apron, new Vector3(x, 0.03f, 14f), new Vector2(0.15f, 6f));
        }
        // Joins the dividers at one end: centred on x = -16 and 20 long, it spans -26 to -6, and z
        // = 11 is where dividers 6 long and centred on 14 stop.
        Scenery.Line(apron, new Vector3(-16f, 0.03f, 11f), new Vector2(20f, 0.15f));
        for (int i = 0; i < 8; i++)
            Scenery.Line(apron, new Vector3(-26f + i * 7f, 0.03f, -12f), new Vector2(3.2f, 0.25f), UiPalette.Gold);

        var pad = scene.CreateObject("Pad");
        // Centred at half its height, so the base rests on y = 0 and the top lands on PadTop.
        Shape.Add(pad, ShapeKind.Cylinder, new Vector3(22f, PadTop, 22f), Scenery.Concrete, new Vector3(0, PadTop / 2, 0), isStatic: true);
        // Wider than the pad but lower, 0.18 high and centred at 0.09, so it shows as a rim below
        // the top.
        var ring = Shape.Add(pad, ShapeKind.Cylinder, new Vector3(22.8f, PadTop * 0.6f, 22.8f), UiPalette.Gold, new Vector3(0, PadTop * 0.3f, 0), isStatic: true);
        ring.Unlit = true;

        Scenery.Shed(scene, new Vector3(16f, 0, 16f), new Vector3(14f, 7f, 12f), Color.FromHex("#e8e2d4"), Color.FromHex("#c0453a"));
        Scenery.Shed(scene, new Vector3(-18f, 0, 20f), new Vector3(12f, 6f, 10f), Color.FromHex("#d9e4ea"), Color.FromHex("#356fa8"));
        foreach (var (x, z, yaw) in (ReadOnlySpan<(float, float, float)>)[(-12f, -6f, 90f), (12f, -6f, -90f), (-28f, 12f, 90f), (6f, 24f, 180f)])
            Scenery.Lamp(scene, new Vector3(x, 0, z), yaw);
        Scenery.TreeRing(scene, 44f, 26, seed: 7);
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-34f, -4f), (-38f, 8f), (32f, -2f), (36f, 6f), (28f, 30f), (-4f, 34f)])
            Scenery.Tree(scene, new Vector3(x, 0, z), 7f);
    }

    /// <summary>A viewpoint: an empty object at <paramref name="position"/> looking at <paramref name="lookAt"/>.</summary>
    public static SceneObject Viewpoint(Scene scene, string name, Vector3 position, Vector3 lookAt)
    {
        var view = scene.CreateObject(name);
        view.Transform.Position = position;
        // The two points must differ, or there is no direction to look along.
        view.Transform.Rotation = Rotations.LookRotation(lookAt - position, Vector3.UnitY);
        return view;
    }

    public static SceneObject Camera(Scene scene, string name, Vector3 position, Vector3 lookAt, float fieldOfView = 50f)
    {
        var obj = Viewpoint(scene, name, position, lookAt);
        obj.AddComponent(new Engine.Rendering.Camera { FieldOfView = fieldOfView, Background = Color.FromHex("#9fd3f5") });
        return obj;
    }
}
