using Raylib_cs;

namespace BayDriver.Desktop.Audio;

/// <summary>What one audio source sounds through: a sound alias for one-shots, a music stream for loops.</summary>
internal sealed class AudioVoice : IDisposable
{
    private readonly SynthClip _clip;
    private Sound _alias;
    private bool _hasAlias;
    private Music _stream;
    private bool _hasStream;
    private bool _streamPlaying;

    public AudioVoice(SynthClip clip, int playCount)
    {
        _clip = clip;
        LastPlayCount = playCount;
    }

    public SynthClip Clip => _clip;

    /// <summary>The source's play count when last seen; a change means Play was called.</summary>
    public int LastPlayCount { get; set; }

    public void PlayOnce(float volume, float pitch)
    {
        if (!_hasAlias)
        {
            _alias = Raylib.LoadSoundAlias(_clip.Sound);
            _hasAlias = true;
        }
        Raylib.SetSoundVolume(_alias, volume);
        Raylib.SetSoundPitch(_alias, pitch);
        Raylib.PlaySound(_alias);
    }

    /// <summary>Keeps the loop playing (from the start when <paramref name="restart"/>) and feeds its stream.</summary>
    public void KeepLooping(bool restart, float volume, float pitch)
    {
        if (!_hasStream)
        {
            _stream = _clip.OpenStream();
            _hasStream = true;
        }
        if (restart && _streamPlaying)
        {
            Raylib.StopMusicStream(_stream);
            _streamPlaying = false;
        }
        if (!_streamPlaying)
        {
            Raylib.PlayMusicStream(_stream);
            _streamPlaying = true;
        }
        Raylib.SetMusicVolume(_stream, volume);
        Raylib.SetMusicPitch(_stream, pitch);
        Raylib.UpdateMusicStream(_stream);
    }

    public void StopLoop()
    {
        if (!_streamPlaying) return;
        Raylib.StopMusicStream(_stream);
        _streamPlaying = false;
    }

    public void StopAll()
    {
        StopLoop();
        if (_hasAlias) Raylib.StopSound(_alias);
    }

    public void Dispose()
    {
        StopAll();
        if (_hasStream) Raylib.UnloadMusicStream(_stream);
        if (_hasAlias) Raylib.UnloadSoundAlias(_alias);
        _hasStream = _hasAlias = false;
    }
}
