using System.Numerics;
using BayDriver.Engine.Input;
using BayDriver.Engine.Mathematics;
using BayDriver.Engine.Scenes;
using BayDriver.Engine.UI;

namespace BayDriver.Packages.Vehicles;

/// <summary>
/// Fades the on-screen driving controls out while the keyboard or a gamepad drives, and back in
/// when the pointer moves or presses. Only the drawn opacity changes: the controls stay active
/// and live, so what they gate (driving input reaching a vehicle) holds all the while.
/// </summary>
public sealed class DrivingControlsFade : Behaviour
{
    /// <summary>Seconds (real time) without keyboard or gamepad driving before the controls come back.</summary>
    public const float ReturnAfter = 2.5f;

    /// <summary>Opacity change per second of real time.</summary>
    public const float FadeSpeed = 4f;

    private Button[] _buttons = [];
    private bool _collected;
    private Color[] _colors = [];
    private Color[] _textColors = [];
    private float _sinceKeys = float.PositiveInfinity;
    private Vector2 _lastPointer;
    private bool _pointerSeen;

    /// <summary>Whether the controls fade while keys drive; off, they stay drawn all the time.</summary>
    public bool Fades { get; set; } = true;

    /// <summary>How much of the controls' own look is drawn: 1 shown, 0 faded out.</summary>
    public float Opacity { get; private set; } = 1f;

    // At the load when the controls are in the scene then, else on their first frame.
    protected override void OnSceneReady() => CollectButtons();

    protected override void OnFirstFrame()
    {
        if (!_collected) CollectButtons();
    }

    private void CollectButtons()
    {
        _collected = true;
        _buttons = [.. SceneObject.GetComponentsInChildren<Button>(includeInactive: true)];
        _colors = new Color[_buttons.Length];
        _textColors = new Color[_buttons.Length];
        for (int i = 0; i < _buttons.Length; i++)
        {
            _colors[i] = _buttons[i].Color;
            _textColors[i] = _buttons[i].TextColor;
        }
    }

    protected override void OnUpdate()
    {
        var input = Input;
        float dt = Time.UnscaledDeltaTime;
        bool pointer = input.PointerPressed || input.PointerHeld || (_pointerSeen && input.PointerPosition != _lastPointer);
        _lastPointer = input.PointerPosition;
        _pointerSeen = true;
        if (DrivingKeysHeld(input, DriveKeys.For(Engine))) _sinceKeys = 0f;
        else _sinceKeys += dt;
        if (pointer) _sinceKeys = float.PositiveInfinity;

        float target = Fades && _sinceKeys < ReturnAfter ? 0f : 1f;
        float step = FadeSpeed * dt;
        Opacity = Opacity < target ? MathF.Min(target, Opacity + step) : MathF.Max(target, Opacity - step);
        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].Color = _colors[i].WithAlpha(_colors[i].A * Opacity);
            _buttons[i].TextColor = _textColors[i].WithAlpha(_textColors[i].A * Opacity);
        }
    }

    private static bool DrivingKeysHeld(InputState input, DriveKeys keys) =>
        input.GetKey(keys.Drive) || input.GetKey(keys.SteerLeft) || input.GetKey(keys.Reverse) || input.GetKey(keys.SteerRight)
        || input.GetKey(Key.Up) || input.GetKey(Key.Down) || input.GetKey(Key.Left) || input.GetKey(Key.Right)
        || input.GetKey(keys.Handbrake) || input.GamepadHandbrake
        || MathF.Abs(input.GamepadSteer) > 0.15f || MathF.Abs(input.GamepadThrottle) > 0.15f;
}
