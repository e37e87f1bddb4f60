using BayDriver.Engine;
using BayDriver.Engine.Audio;
using BayDriver.Engine.Diagnostics;
using BayDriver.Engine.Scenes;
using Raylib_cs;

namespace BayDriver.Desktop.Audio;

/// <summary>
/// Makes the scene's audio sources audible. Every sound call goes through here and does nothing
/// without a sound device (the audio model keeps its play state either way). Clips are
/// synthesized once at start-up on a worker thread ("music", "click", "engine", "beep", "beep-steady"; 0.1 to 0.25 s
/// that the first frame need not wait for) and handed to raylib on the frame thread once made;
/// a source that starts before then gets its voice as soon as they are there.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    private const float MinPitch = 0.25f, MaxPitch = 4f;

    private readonly Log _log;
    private readonly Dictionary<string, SynthClip> _clips = [];
    private readonly Dictionary<AudioSource, AudioVoice> _voices = [];
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioSource> _gone = [];
    private readonly HashSet<string> _reported = [];
    private Scene? _scene;
    private int _version = -1;
    private Task<(string Name, float[] Samples)[]>? _synthesis;

    /// <summary>Keep the sound library's own complaints (ALSA's, on standard error) off the console; they are counted instead.</summary>
    public static bool QuietNativeErrors { get; set; }

    public AudioBackend(Log log) : this(log, openDevice: true)
    {
    }

    private AudioBackend(Log log, bool openDevice)
    {
        _log = log;
        if (!openDevice) return;
        bool counting = QuietNativeErrors && AlsaErrors.Silence();
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (counting && AlsaErrors.Count > 0)
            log.Info($"Sound: ALSA reported {AlsaErrors.Count} errors while looking for a sound device (--verbose shows them).");
        if (!IsReady)
        {
            log.Info("No sound device: the game runs silent.");
            return;
        }
        // Longer stream buffers ride out slow frames (software GL) without crackle.
        Raylib.SetAudioStreamBufferSizeDefault(4096);
        _synthesis = Task.Run(static () => new[] { ("music", Synth.Music()), ("click", Synth.Click()), ("engine", Synth.EngineHum()), ("beep", Synth.Beep()), ("beep-steady", Synth.BeepTone()) });
    }

    /// <summary>A backend without a device that never opens one (every call does nothing).</summary>
    public static AudioBackend Silent(Log log) => new(log, openDevice: false);

    public bool IsReady { get; }

    /// <summary>The synthesized clips are loaded (always false without a sound device).</summary>
    public bool SoundsReady => IsReady && _synthesis is null && _clips.Count > 0;

    public int ActiveVoices => _voices.Count;

    public void Update(GameEngine engine)
    {
        if (!IsReady) return;
        if (_synthesis is { IsCompleted: true }) TakeClips();
        Refresh(engine.ActiveScene);
        var mix = AudioMix.For(engine);
        foreach (var src in _sources)
        {
            _voices.TryGetValue(src, out var voice);
            bool live = src.IsLive;
            bool playing = live && src.IsPlaying;
            bool restarted = voice is not null && voice.LastPlayCount != src.PlayCount;
            if (voice is null && live && (playing || src.PlayCount > 0) && src.Clip.Length > 0)
            {
                if (_clips.TryGetValue(src.Clip, out var clip))
                {
                    voice = new AudioVoice(clip, src.PlayCount);
                    _voices[src] = voice;
                    restarted = playing;
                }
                else if (_synthesis is null && _clips.Count > 0 && _reported.Add(src.Clip)) _log.Error($"No sound named \"{src.Clip}\" (known: music, click, engine, beep, beep-steady); '{src.SceneObject.Name}' stays silent.");
            }
            if (voice is null) continue;
            if (voice.Clip.Name != src.Clip)
            {
                voice.Dispose();
                _voices.Remove(src);
                continue;
            }
            voice.LastPlayCount = src.PlayCount;
            float volume = Math.Clamp(src.Volume, 0f, 1f) * mix.Gain(src.Channel);
            float pitch = Math.Clamp(src.Pitch, MinPitch, MaxPitch);
            if (!live)
            {
                voice.StopAll();
                continue;
            }
            if (src.Loop)
            {
                if (playing) voice.KeepLooping(restarted, volume, pitch);
                else voice.StopLoop();
            }
            else
            {
                // One-shots ring out even when the model's length is up.
                voice.StopLoop();
                if (restarted) voice.PlayOnce(volume, pitch);
            }
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) v.Dispose();
        _voices.Clear();
        foreach (var c in _clips.Values) c.Dispose();
        _clips.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }

    /// <summary>Loads the finished clips into raylib (its audio calls stay on the frame thread).</summary>
    private void TakeClips()
    {
        var synthesis = _synthesis!;
        _synthesis = null;
        if (!synthesis.IsCompletedSuccessfully)
        {
            _log.Error($"The sounds could not be made ({synthesis.Exception?.GetBaseException().Message}); the game runs silent.");
            return;
        }
        foreach (var (name, samples) in synthesis.Result) _clips[name] = new SynthClip(name, samples);
    }

    private void Refresh(Scene? scene)
    {
        if (scene == _scene && (scene is null || scene.StructureVersion == _version)) return;
        _scene = scene;
        _version = scene?.StructureVersion ?? -1;
        _sources.Clear();
        if (scene is not null) _sources.AddRange(scene.FindObjectsOfType<AudioSource>(includeInactive: true));
        // Sources that left (destroyed, or their scene unloaded) lose their voices; survivors keep playing.
        _gone.Clear();
        foreach (var src in _voices.Keys)
            if (src.IsDestroyed || src.Scene != scene) _gone.Add(src);
        foreach (var src in _gone)
        {
            _voices[src].Dispose();
            _voices.Remove(src);
        }
    }
}
