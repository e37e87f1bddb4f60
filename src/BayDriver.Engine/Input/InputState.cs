using System.Numerics;

namespace BayDriver.Engine.Input;

/// <summary>
/// Keyboard, pointer and gamepad as the frame sees them. Hosts (window, script, tests) write the
/// raw state at any time; <see cref="BeginFrame"/> samples it once a frame, so "down this frame"
/// and "up this frame" hold for the whole frame.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _prev = new bool[KeyCount];
    private readonly bool[] _pressedSinceSample = new bool[KeyCount];
    private readonly bool[] _mutedUntilUp = new bool[KeyCount];
    private bool _rawPointer;
    private bool _pointerPressedSinceSample;
    private bool _pointerReleasedSinceSample;

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    private float _steer, _throttle, _gas, _brake;
    private bool _handbrake;

    /// <summary>Gamepad: steering and throttle axes in -1..1 (throttle, the stick: + gas, − brake), zero without a pad.</summary>
    public float GamepadSteer { get => Suppressed ? 0f : _steer; set => _steer = value; }
    public float GamepadThrottle { get => Suppressed ? 0f : _throttle; set => _throttle = value; }

    /// <summary>Gamepad triggers, each 0 (at rest) to 1 (pressed all the way): gas and brake apart, so both can be held.</summary>
    public float GamepadGas { get => Suppressed ? 0f : _gas; set => _gas = value; }
    public float GamepadBrake { get => Suppressed ? 0f : _brake; set => _brake = value; }
    public bool GamepadHandbrake { get => !Suppressed && _handbrake; set => _handbrake = value; }

    /// <summary>
    /// Set for the rest of the frame by <see cref="Suppress"/> (a full-screen overlay took the
    /// input): keys, pointer and gamepad all read as untouched.
    /// </summary>
    public bool Suppressed { get; private set; }

    /// <summary>Raw key state from the host.</summary>
    public void SetKey(Key key, bool down)
    {
        _raw[(int)key] = down;
        if (down) _pressedSinceSample[(int)key] = true;
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !_rawPointer) _pointerPressedSinceSample = true;
        if (!down && _rawPointer) _pointerReleasedSinceSample = true;
        _rawPointer = down;
    }

    /// <summary>A whole click at a position, delivered over the next frame (scripts, tests).</summary>
    public void Click(Vector2 position)
    {
        PointerPosition = position;
        _pointerPressedSinceSample = true;
        _pointerReleasedSinceSample = true;
    }

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _held[(int)key] && !_prev[(int)key];
    public bool GetKeyUp(Key key) => !_held[(int)key] && _prev[(int)key];

    public void BeginFrame()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _prev[i] = _held[i];
            // A key pressed and released between two samples still counts as down for one frame.
            _held[i] = _raw[i] || (_pressedSinceSample[i] && !_prev[i]);
            _pressedSinceSample[i] = false;
            // A key held while input was taken counts again only once let go.
            if (_mutedUntilUp[i])
            {
                if (_raw[i]) _held[i] = false;
                else _mutedUntilUp[i] = false;
            }
        }
        PointerPressed = _pointerPressedSinceSample;
        PointerReleased = _pointerReleasedSinceSample;
        PointerHeld = _rawPointer;
        _pointerPressedSinceSample = false;
        _pointerReleasedSinceSample = false;
        Suppressed = false;
    }

    /// <summary>
    /// Takes this frame's input away from the game (an overlay has it): every key reads up, and
    /// a key held now stays up until it is released; the pointer reads as untouched.
    /// </summary>
    public void Suppress()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            if (_held[i] || _raw[i]) _mutedUntilUp[i] = true;
            _held[i] = false;
            _prev[i] = false;
        }
        SuppressPointer();
        Suppressed = true;
    }

    /// <summary>Takes this frame's pointer press, release and hold away from the game.</summary>
    public void SuppressPointer()
    {
        PointerPressed = false;
        PointerReleased = false;
        PointerHeld = false;
    }

    /// <summary>Releases everything (focus lost).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_raw);
        _rawPointer = false;
    }
}
