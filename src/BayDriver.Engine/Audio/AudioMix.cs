namespace BayDriver.Engine.Audio;

/// <summary>
/// The player's volumes, 0 to 1: master over everything, music and effects under it. Hang one on
/// the engine's services (<see cref="For"/>); a backend multiplies each source's own volume by
/// <see cref="Gain"/> of its channel.
/// </summary>
public sealed class AudioMix
{
    private float _master = 1f, _music = 1f, _effects = 1f;

    public float Master { get => _master; set => _master = Clamp(value); }
    public float Music { get => _music; set => _music = Clamp(value); }
    public float Effects { get => _effects; set => _effects = Clamp(value); }

    /// <summary>What a source of <paramref name="channel"/> is multiplied by.</summary>
    public float Gain(AudioChannel channel) => _master * (channel == AudioChannel.Music ? _music : _effects);

    /// <summary>The engine's mix, made at full volume the first time it is asked for.</summary>
    public static AudioMix For(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var mix = engine.Services.Get<AudioMix>();
        if (mix is null) engine.Services.Set(mix = new AudioMix());
        return mix;
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
