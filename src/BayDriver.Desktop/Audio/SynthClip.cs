using System.Runtime.InteropServices;
using Raylib_cs;

namespace BayDriver.Desktop.Audio;

/// <summary>
/// A synthesized clip as a WAV file in native memory (music streams decode from it for as long as
/// they live, so it is freed only after them) and as a loaded sound for one-shots.
/// </summary>
internal sealed unsafe class SynthClip : IDisposable
{
    public SynthClip(string name, float[] samples)
    {
        Name = name;
        var wav = WavFile.Encode(samples, Synth.SampleRate);
        Size = wav.Length;
        Data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(Data, wav.Length));
        fixed (byte* ext = ".wav\0"u8)
        {
            var wave = Raylib.LoadWaveFromMemory((sbyte*)ext, Data, Size);
            Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
    }

    public string Name { get; }
    public byte* Data { get; private set; }
    public int Size { get; }
    public Sound Sound { get; }

    public Music OpenStream()
    {
        fixed (byte* ext = ".wav\0"u8)
        {
            var music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, Data, Size);
            music.Looping = true;
            return music;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadSound(Sound);
        if (Data is not null) NativeMemory.Free(Data);
        Data = null;
    }
}
