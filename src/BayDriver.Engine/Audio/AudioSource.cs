using BayDriver.Engine.Scenes;

namespace BayDriver.Engine.Audio;

/// <summary>
/// A sound player on a scene object. The play state is the model's own, so it holds without a
/// sound device; the desktop backend makes it audible.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private bool _playing;

    /// <summary>Name of the clip the backend synthesizes ("music", "click", "engine").</summary>
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;

    /// <summary>The player's volume it follows (<see cref="AudioMix"/>): effects unless it is music.</summary>
    public AudioChannel Channel { get; set; }

    /// <summary>Seconds the clip lasts when not looping; the model stops itself after it.</summary>
    public float Length { get; set; } = 0.2f;

    private double _startedAt;

    public bool IsPlaying
    {
        get
        {
            if (_playing && !Loop && Time.UnscaledTime - _startedAt >= Length) _playing = false;
            return _playing && IsLive;
        }
    }

    /// <summary>Bumped by every <see cref="Play"/>, so a backend can restart a one-shot.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        _playing = true;
        _startedAt = Time.UnscaledTime;
        PlayCount++;
    }

    public void Stop() => _playing = false;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable() => _playing = false;
}
