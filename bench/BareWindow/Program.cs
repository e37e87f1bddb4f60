using System.Numerics;
using Raylib_cs;

// The baseline for the game's first window frame: a bare raylib program that opens a window of
// the same size, draws one frame of a few lit shapes and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "bare");
var camera = new Camera3D(new Vector3(10, 8, 10), Vector3.Zero, Vector3.UnitY, 50f, CameraProjection.Perspective);
int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 1;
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
}
Raylib.CloseWindow();
