using System.Globalization;
using System.Text;
using BayDriver.Engine;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Input;
using BayDriver.Engine.Rendering;
using BayDriver.Engine.Storage;
using BayDriver.Packages.Vehicles;

namespace BayDriver.Game.Settings;

/// <summary>
/// The player's settings: volumes, the view, the on-screen controls, the look, fullscreen and the
/// driving keys. Kept in the preferences store under one key of our own ("Settings", a line of
/// name=value pairs, so one write stores them together and a missing or broken entry falls back
/// to its default alone), and applied to the engine's audio mix, camera and display options and
/// drive keys at once. <see cref="For"/> loads and applies them the first time an engine asks.
/// </summary>
public sealed class GameSettings
{
    public const string PrefsKey = "Settings";

    public const int VolumeStep = 10;
    public const int MinFieldOfView = 50, MaxFieldOfView = 80, FieldOfViewStep = 5;

    private GameEngine? _engine;

    /// <summary>Percent, 0 to 100 in steps of <see cref="VolumeStep"/>.</summary>
    public int MasterVolume { get; private set; } = 100;
    public int MusicVolume { get; private set; } = 100;
    public int EffectsVolume { get; private set; } = 100;

    /// <summary>Degrees, <see cref="MinFieldOfView"/> to <see cref="MaxFieldOfView"/>.</summary>
    public int FieldOfView { get; private set; } = (int)CameraOptions.Standard;

    public bool CameraShake { get; private set; } = true;
    public OnScreenControls Controls { get; private set; } = OnScreenControls.Auto;
    public bool Shadows { get; private set; } = true;
    public bool AntiAliasing { get; private set; } = true;
    public bool Fullscreen { get; private set; }

    /// <summary>The parking sensors beep (their bars show either way).</summary>
    public bool SensorBeeps { get; private set; } = true;

    private readonly Dictionary<KeyAction, Key> _keys = DefaultKeys();

    /// <summary>Raised after any change has been applied and stored.</summary>
    public event Action? Changed;

    public Key KeyFor(KeyAction action) => _keys[action];

    /// <summary>The engine's settings: read from its store and applied the first time they are asked for.</summary>
    public static GameSettings For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Read every frame by some: the first time is a method of its own, or its closure would be made on every call.
        return engine.Services.Get<GameSettings>() ?? LoadInto(engine);
    }

    private static GameSettings LoadInto(GameEngine engine)
    {
        var settings = Parse(engine.Prefs.GetString(PrefsKey), out var problem);
        if (problem is not null) engine.Log.Error($"Settings: {problem}; the defaults are used for it.");
        settings._engine = engine;
        engine.Services.Set(settings);
        settings.Apply();
        // The window's own fullscreen key flips the option: the setting follows it.
        DisplayOptions.For(engine).FullscreenChanged += on =>
        {
            if (settings.Fullscreen == on) return;
            settings.Fullscreen = on;
            settings.Store();
        };
        return settings;
    }

    public void SetMasterVolume(int percent) => Change(() => MasterVolume = Volume(percent));
    public void SetMusicVolume(int percent) => Change(() => MusicVolume = Volume(percent));
    public void SetEffectsVolume(int percent) => Change(() => EffectsVolume = Volume(percent));
    public void SetFieldOfView(int degrees) => Change(() => FieldOfView = Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView));
    public void SetCameraShake(bool on) => Change(() => CameraShake = on);
    public void SetControls(OnScreenControls mode) => Change(() => Controls = Enum.IsDefined(mode) ? mode : OnScreenControls.Auto);
    public void SetShadows(bool on) => Change(() => Shadows = on);
    public void SetAntiAliasing(bool on) => Change(() => AntiAliasing = on);
    public void SetFullscreen(bool on) => Change(() => Fullscreen = on);
    public void SetSensorBeeps(bool on) => Change(() => SensorBeeps = on);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; null when done, else why not
    /// (the key drives something else, or the menus or the window keep it) and nothing changes.
    /// </summary>
    public string? TryBind(KeyAction action, Key key)
    {
        if (Problem(action, key) is { } problem) return problem;
        Change(() => _keys[action] = key);
        return null;
    }

    /// <summary>Everything back as on a fresh install.</summary>
    public void ResetToDefaults() => Change(() => CopyFrom(new GameSettings()));

    /// <summary>Why <paramref name="key"/> cannot do <paramref name="action"/>, or null.</summary>
    public string? Problem(KeyAction action, Key key)
    {
        if (Reserved(key, action) is { } kept) return KeyName(key) + " is kept " + kept + ".";
        foreach (var (other, bound) in _keys)
            if (other != action && bound == key) return KeyName(key) + " is already " + ActionName(other) + ".";
        return null;
    }

    /// <summary>What keeps a key from being bound, or null: the menus' keys, the window's keys, the arrows that always drive.</summary>
    private static string? Reserved(Key key, KeyAction action) => key switch
    {
        Key.None => "for nothing",
        Key.Enter or Key.Tab => "for the menus",
        Key.Escape when action != KeyAction.Pause => "for going back",
        Key.Up or Key.Down or Key.Left or Key.Right => "for driving and the menus",
        Key.M => "for the parking sensors' sound",
        Key.F3 => "for the frame counter",
        Key.F11 => "for fullscreen",
        Key.F12 => "for screenshots",
        _ => null,
    };

    public static string ActionName(KeyAction action) => action switch
    {
        KeyAction.Drive => "Drive",
        KeyAction.Reverse => "Brake / reverse",
        KeyAction.SteerLeft => "Steer left",
        KeyAction.SteerRight => "Steer right",
        KeyAction.Handbrake => "Handbrake",
        KeyAction.Camera => "Camera",
        KeyAction.Pause => "Pause",
        _ => action.ToString(),
    };

    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        _ => key.ToString(),
    };

    /// <summary>The stored line.</summary>
    public string Serialize()
    {
        var b = new StringBuilder();
        void Put(string name, string value) => b.Append(name).Append('=').Append(value).Append(';');
        Put("master", Number(MasterVolume));
        Put("music", Number(MusicVolume));
        Put("effects", Number(EffectsVolume));
        Put("fov", Number(FieldOfView));
        Put("shake", Flag(CameraShake));
        Put("controls", Controls.ToString());
        Put("shadows", Flag(Shadows));
        Put("aa", Flag(AntiAliasing));
        Put("fullscreen", Flag(Fullscreen));
        Put("beeps", Flag(SensorBeeps));
        foreach (var (action, key) in _keys) Put("key." + action, key.ToString());
        return b.ToString();
    }

    /// <summary>
    /// Reads a stored line. Each entry that is missing or cannot be read keeps its default (and is
    /// named in <paramref name="problem"/>); keys read back that clash take the defaults together.
    /// </summary>
    public static GameSettings Parse(string text, out string? problem)
    {
        var s = new GameSettings();
        var bad = new List<string>();
        foreach (var entry in (text ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = entry.IndexOf('=', StringComparison.Ordinal);
            string name = eq < 0 ? entry : entry[..eq], value = eq < 0 ? "" : entry[(eq + 1)..];
            bool ok = name switch
            {
                "master" => Int(value, 0, 100, v => s.MasterVolume = Volume(v)),
                "music" => Int(value, 0, 100, v => s.MusicVolume = Volume(v)),
                "effects" => Int(value, 0, 100, v => s.EffectsVolume = Volume(v)),
                "fov" => Int(value, MinFieldOfView, MaxFieldOfView, v => s.FieldOfView = v),
                "shake" => Bool(value, v => s.CameraShake = v),
                "controls" => Named(value, out OnScreenControls mode) && Set(() => s.Controls = mode),
                "shadows" => Bool(value, v => s.Shadows = v),
                "aa" => Bool(value, v => s.AntiAliasing = v),
                "fullscreen" => Bool(value, v => s.Fullscreen = v),
                "beeps" => Bool(value, v => s.SensorBeeps = v),
                _ when name.StartsWith("key.", StringComparison.Ordinal) && Named(name[4..], out KeyAction action)
                    && Named(value, out Key key) && key != Key.None => Set(() => s._keys[action] = key),
                _ => false,
            };
            if (!ok) bad.Add(entry);
        }
        foreach (var (action, key) in s._keys)
        {
            if (s.Problem(action, key) is null) continue;
            bad.Add("keys that clash");
            s._keys.Clear();
            foreach (var (a, k) in DefaultKeys()) s._keys[a] = k;
            break;
        }
        problem = bad.Count == 0 ? null : "cannot read " + string.Join(", ", bad);
        return s;
    }

    private void Change(Action change)
    {
        change();
        Apply();
        Store();
        Changed?.Invoke();
    }

    private void Store() => _engine?.Prefs.SetString(PrefsKey, Serialize());

    /// <summary>Puts the settings into the engine's audio mix, camera and display options and drive keys.</summary>
    private void Apply()
    {
        if (_engine is not { } engine) return;
        var mix = AudioMix.For(engine);
        mix.Master = MasterVolume / 100f;
        mix.Music = MusicVolume / 100f;
        mix.Effects = EffectsVolume / 100f;
        var camera = CameraOptions.For(engine);
        camera.FieldOfView = FieldOfView;
        camera.Shake = CameraShake;
        var display = DisplayOptions.For(engine);
        display.Shadows = Shadows;
        display.AntiAliasing = AntiAliasing;
        display.Fullscreen = Fullscreen;
        var keys = DriveKeys.For(engine);
        keys.Drive = _keys[KeyAction.Drive];
        keys.Reverse = _keys[KeyAction.Reverse];
        keys.SteerLeft = _keys[KeyAction.SteerLeft];
        keys.SteerRight = _keys[KeyAction.SteerRight];
        keys.Handbrake = _keys[KeyAction.Handbrake];
        keys.Camera = _keys[KeyAction.Camera];
        keys.Pause = _keys[KeyAction.Pause];
    }

    private void CopyFrom(GameSettings other)
    {
        MasterVolume = other.MasterVolume;
        MusicVolume = other.MusicVolume;
        EffectsVolume = other.EffectsVolume;
        FieldOfView = other.FieldOfView;
        CameraShake = other.CameraShake;
        Controls = other.Controls;
        Shadows = other.Shadows;
        AntiAliasing = other.AntiAliasing;
        Fullscreen = other.Fullscreen;
        SensorBeeps = other.SensorBeeps;
        foreach (var (action, key) in other._keys) _keys[action] = key;
    }

    private static Dictionary<KeyAction, Key> DefaultKeys()
    {
        var d = DriveKeys.Defaults;
        return new()
        {
            [KeyAction.Drive] = d.Drive,
            [KeyAction.Reverse] = d.Reverse,
            [KeyAction.SteerLeft] = d.SteerLeft,
            [KeyAction.SteerRight] = d.SteerRight,
            [KeyAction.Handbrake] = d.Handbrake,
            [KeyAction.Camera] = d.Camera,
            [KeyAction.Pause] = d.Pause,
        };
    }

    private static int Volume(int percent) => Math.Clamp((int)MathF.Round(percent / (float)VolumeStep) * VolumeStep, 0, 100);

    private static bool Int(string text, int min, int max, Action<int> set)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max) return false;
        set(v);
        return true;
    }

    /// <summary>A member of <typeparamref name="T"/> by its exact name (numbers are not names).</summary>
    private static bool Named<T>(string text, out T value) where T : struct, Enum =>
        Enum.TryParse(text, out value) && Enum.IsDefined(value) && !char.IsAsciiDigit(text.FirstOrDefault()) && text.Length > 0;

    private static bool Set(Action set)
    {
        set();
        return true;
    }

    private static bool Bool(string text, Action<bool> set)
    {
        if (text is not ("0" or "1")) return false;
        set(text == "1");
        return true;
    }

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Flag(bool v) => v ? "1" : "0";
}
