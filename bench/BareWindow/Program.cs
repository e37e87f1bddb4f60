using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

// The baselines for the game's start: a bare raylib program that opens a window of the same size,
// draws one frame of a few lit shapes and closes; with --exit, an empty program of the same build
// (the runtime's own start, nothing else). Like the game, it writes the monotonic clock's ticks
// right after its first present into the file BAYDRIVER_FIRST_PRESENT_FILE names, when set.
if (args is ["--exit"]) return 0;
BareWindow.Run(args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1);
return 0;

internal static class BareWindow
{
    // Kept out of the entry point, so the empty run never loads raylib.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Run(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        string? mark = Environment.GetEnvironmentVariable("BAYDRIVER_FIRST_PRESENT_FILE");
        var camera = new Camera3D(new Vector3(10, 8, 10), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(135, 180, 220, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawPlane(Vector3.Zero, new Vector2(60, 60), Color.Gray);
            for (int k = 0; k < 8; k++) Raylib.DrawCube(new Vector3(k * 2 - 8, 0.5f, 0), 1.6f, 1f, 3.8f, Color.Red);
            Raylib.EndMode3D();
            Raylib.DrawText("bare", 20, 20, 28, Color.White);
            Raylib.EndDrawing();
            if (i == 0 && !string.IsNullOrEmpty(mark)) File.WriteAllText(mark, Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
        }
        Raylib.CloseWindow();
    }
}
