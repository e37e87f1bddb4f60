/*
 * Renders a row of every car and truck from six fixed viewpoints and saves one PNG per view. The
 * window is shared by the views, while each view gets a new engine whose scene is built around its
 * own camera. The display options are set before the scene loads, a few frames are run, and then
 * the screenshot is taken.
 */
using System.Numerics;
using BayDriver.Desktop.Window;
using BayDriver.Engine;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Storage;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Benchmarks;

/// <summary>
/// A look at every vehicle side by side (the five cars, then the five carriers), saved as PNGs
/// from a few angles: a check of the models by eye.
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/BayDriver.Benchmarks -- showcase DIR
/// </summary>
public static class Showcase
{
    public static int Run(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : "shots";
        Directory.CreateDirectory(dir);
        var log = new Log();
        using var window = new GameWindow(new WindowSettings { Width = 1280, Height = 720, FpsCap = 0 }, log);
        // Eye is where the camera stands and At the point it looks towards; the two must differ,
        // since their difference is normalised into the view direction.
        var views = new (string Name, Vector3 Eye, Vector3 At)[]
        {
            ("cars-front", new(-6, 3.2f, 9), new(-6, 0.6f, 0)),
            ("cars-rear", new(-2, 3.5f, -8), new(-6, 0.6f, 0)),
            ("cars-side", new(4, 1.6f, 4), new(-7, 0.8f, 0)),
            ("trucks-front", new(20, 7, 26), new(20, 2, 0)),
            ("trucks-rear", new(26, 8, -26), new(22, 2, 0)),
            ("car-bonnet", new(-2.6f, 2.2f, 6f), new(-2.6f, 0.8f, 1.5f)),
        };
        foreach (var (name, eye, at) in views)
        {
            using var engine = new GameEngine(new MemoryPrefsStore(), log);
            engine.Scenes.Register("showcase", scene =>
            {
                var ground = scene.CreateObject("Ground");
                Shape.Add(ground, ShapeKind.Plane, new Vector3(200, 0, 200), Color.FromHex("#4a4f57"), isStatic: true);
                // Cars run from x = 0 towards negative x, 2.6 m apart, so the fourth stands at
                // -7.8; trucks start at x = 8 and go the other way, 5 m apart. The viewpoints
                // above rely on this layout.
                for (int i = 0; i < VehicleFactory.CarLookCount; i++)
                    VehicleFactory.BuildCar(scene, i, new Vector3(-i * 2.6f, 0, 0), 0f, playerDriven: false);
                for (int i = 0; i < VehicleFactory.TruckCount; i++)
                    VehicleFactory.BuildTruck(scene, i, new Vector3(8 + i * 5f, 0, 0), 0f, ramps: TruckRamps.Lower | TruckRamps.Upper);
                var cam = scene.CreateObject("Camera");
                cam.Transform.Position = eye;
                cam.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(at - eye), Vector3.UnitY);
                cam.AddComponent(new Camera { FieldOfView = 40 });
            });
            var display = DisplayOptions.For(engine);
            display.Shadows = !args.Contains("--no-shadows");
            display.AntiAliasing = !args.Contains("--no-aa");
            engine.LoadImmediately("showcase");
            // Lets the new scene run for five frames before the picture.
            for (int i = 0; i < 5; i++) window.RunFrame(engine);
            // The request comes before the frame that serves it, so the RunFrame below has to
            // follow before the engine is disposed.
            window.RequestScreenshot(Path.Combine(dir, name + ".png"));
            window.RunFrame(engine);
        }
        return 0;
    }
}
