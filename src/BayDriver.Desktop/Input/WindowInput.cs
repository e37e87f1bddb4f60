using System.Runtime.CompilerServices;
using BayDriver.Engine.Input;
using Raylib_cs;

namespace BayDriver.Desktop.Input;

/// <summary>
/// Copies raylib's keyboard, mouse and first gamepad into the engine's input model once a
/// frame. A key pressed and released between two polls still reaches the model as a press. The
/// gamepad also drives keys: Start/B → Escape, A → Enter, d-pad → arrows, Y → the camera key.
/// </summary>
internal sealed class WindowInput
{
    private const float StickDeadZone = 0.15f;
    private const float TriggerDeadZone = 0.04f;

    private readonly bool[] _padKeys = new bool[Enum.GetValues<Key>().Length];

    // Raylib key code → engine key (Key.None where the game has no such key).
    private static readonly Key[] KeyOfCode = BuildKeyOfCode();
    private readonly bool[] _pressedThisPoll = new bool[Enum.GetValues<Key>().Length];

    /// <param name="cameraKey">The key the gamepad's Y stands for: the player's camera key.</param>
    // Optimised from the first call: the tiered runtime's replacement of this loop, mid-run,
    // allocated on the frame's thread once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Poll(InputState input, Key cameraKey = Key.C)
    {
        PollGamepad(input, cameraKey);
        // raylib's key state only says where a key stands after the poll, and IsKeyPressed
        // compares that with the frame before: a tap shorter than a frame (under software GL
        // frames are 20 to 50 ms) would be lost. Its queue of pressed keys keeps every press.
        Array.Clear(_pressedThisPoll);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if ((uint)code < (uint)KeyOfCode.Length) _pressedThisPoll[(int)KeyOfCode[code]] = true;
        foreach (var (key, code) in KeyMap.All)
        {
            bool down = Raylib.IsKeyDown(code) || _padKeys[(int)key];
            if (!down && _pressedThisPoll[(int)key]) input.SetKey(key, true);
            input.SetKey(key, down);
        }

        var pos = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!held && Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetPointer(pos, true);
        if (held && Raylib.IsMouseButtonReleased(MouseButton.Left)) input.SetPointer(pos, false);
        input.SetPointer(pos, held);
    }

    private void PollGamepad(InputState input, Key cameraKey)
    {
        Array.Clear(_padKeys);
        if (!Raylib.IsGamepadAvailable(0))
        {
            input.GamepadSteer = 0;
            input.GamepadThrottle = 0;
            input.GamepadGas = 0;
            input.GamepadBrake = 0;
            input.GamepadHandbrake = false;
            return;
        }
        float steer = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        input.GamepadSteer = MathF.Abs(steer) < StickDeadZone ? 0 : Math.Clamp(steer, -1, 1);
        // Triggers rest at −1 and travel to +1.
        float gas = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2;
        float brake = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2;
        float stickY = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        input.GamepadGas = gas < TriggerDeadZone ? 0 : Math.Clamp(gas, 0, 1);
        input.GamepadBrake = brake < TriggerDeadZone ? 0 : Math.Clamp(brake, 0, 1);
        input.GamepadThrottle = MathF.Abs(stickY) < StickDeadZone ? 0 : Math.Clamp(stickY, -1, 1);
        input.GamepadHandbrake = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft)
            || Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1);

        Pad(Key.Escape, GamepadButton.MiddleRight);
        Pad(Key.Escape, GamepadButton.RightFaceRight);
        Pad(Key.Enter, GamepadButton.RightFaceDown);
        Pad(Key.Up, GamepadButton.LeftFaceUp);
        Pad(Key.Down, GamepadButton.LeftFaceDown);
        Pad(Key.Left, GamepadButton.LeftFaceLeft);
        Pad(Key.Right, GamepadButton.LeftFaceRight);
        if (cameraKey != Key.None) Pad(cameraKey, GamepadButton.RightFaceUp);
    }

    private void Pad(Key key, GamepadButton button) =>
        _padKeys[(int)key] |= Raylib.IsGamepadButtonDown(0, button);

    private static Key[] BuildKeyOfCode()
    {
        var map = new Key[KeyMap.All.Max(p => (int)p.Code) + 1];
        foreach (var (key, code) in KeyMap.All) map[(int)code] = key;
        return map;
    }
}
