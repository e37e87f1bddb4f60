namespace BayDriver.Desktop.Audio;

/// <summary>
/// The game's sounds, made from sine and noise at start-up (mono, <see cref="SampleRate"/> Hz,
/// −1..1). Loops wrap their note tails around the end, so they repeat without a seam.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>Menu music: eight bars of C–Am–F–G at 120 beats a minute (16 s), bass, arpeggio, melody, shaker.</summary>
    public static float[] Music()
    {
        const float beat = 0.5f;
        int length = (int)(32 * beat * SampleRate);
        var buf = new float[length];
        // Per bar: bass root and three chord tones (MIDI); bar 7 is F then G.
        int[][] chords = [[48, 60, 64, 67], [45, 57, 60, 64], [41, 57, 60, 65], [43, 55, 59, 62],
                          [48, 60, 64, 67], [45, 57, 60, 64], [41, 57, 60, 65], [48, 60, 64, 67]];
        int[] melody = [76, 79, 76, 74, 72, 76, 81, 79, 81, 79, 77, 76, 74, 76, 74, 71,
                        76, 79, 84, 83, 81, 79, 76, 72, 77, 81, 79, 74, 72, -1, 67, 72];
        var rng = new Random(7);
        for (int bar = 0; bar < 8; bar++)
        {
            for (int half = 0; half < 8; half++)
            {
                var chord = chords[bar];
                if (bar == 6 && half >= 4) chord = [43, 55, 59, 62];
                float t = (bar * 4 + half * 0.5f) * beat;
                if (half % 2 == 0) Note(buf, t, Midi(chord[0] - (half % 4 == 2 ? -12 : 0)), 0.42f, 0.28f, Bass);
                int tone = chord[1 + half % 3] + (half >= 4 ? 12 : 0);
                Note(buf, t, Midi(tone), 0.5f, 0.09f, Pluck);
                if (half % 2 == 1) Noise(buf, t, 0.05f, 0.05f, rng);
            }
        }
        for (int i = 0; i < melody.Length; i++)
        {
            if (melody[i] < 0) continue;
            bool held = i + 1 < melody.Length && melody[i + 1] < 0;
            Note(buf, i * beat, Midi(melody[i]), held ? 0.95f : 0.46f, 0.16f, Lead);
        }
        Normalize(buf, 0.7f);
        return buf;
    }

    /// <summary>A short bright tick for buttons (70 ms).</summary>
    public static float[] Click()
    {
        int n = (int)(0.07f * SampleRate);
        var buf = new float[n];
        var rng = new Random(3);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            buf[i] = 0.55f * MathF.Sin(MathF.Tau * 1400 * t) * MathF.Exp(-t * 70)
                + 0.25f * MathF.Sin(MathF.Tau * 2800 * t) * MathF.Exp(-t * 130)
                + 0.2f * (float)(rng.NextDouble() * 2 - 1) * MathF.Exp(-t * 500);
        }
        FadeEdges(buf, 8, 64);
        Normalize(buf, 0.8f);
        return buf;
    }

    /// <summary>A parking sensor's beep: 90 ms at 1,800 Hz with a soft edge, so quick repeats do not click.</summary>
    public static float[] Beep()
    {
        int n = (int)(0.09f * SampleRate);
        var buf = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            buf[i] = MathF.Sin(MathF.Tau * 1800 * t) + 0.2f * MathF.Sin(MathF.Tau * 3600 * t);
        }
        FadeEdges(buf, 120, 400);
        Normalize(buf, 0.6f);
        return buf;
    }

    /// <summary>The sensors' steady tone: one second of the beep's pitch, whole cycles, so it loops without a seam.</summary>
    public static float[] BeepTone()
    {
        var buf = new float[SampleRate];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            buf[i] = MathF.Sin(MathF.Tau * 1800 * t) + 0.2f * MathF.Sin(MathF.Tau * 3600 * t);
        }
        Normalize(buf, 0.5f);
        return buf;
    }

    /// <summary>
    /// One second of engine hum at 75 Hz with firing pulses; every partial makes whole cycles in
    /// the second, so it loops seamlessly. Playback pitch follows the engine's revs.
    /// </summary>
    public static float[] EngineHum()
    {
        const float f0 = 75f;
        var buf = new float[SampleRate];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float s = 0;
            for (int h = 1; h <= 6; h++) s += MathF.Sin(MathF.Tau * f0 * h * t + h * 0.7f) / h;
            s += 0.6f * MathF.Sin(MathF.Tau * f0 * 0.5f * t);
            float pulse = 0.75f + 0.25f * MathF.Sin(MathF.Tau * f0 * 0.5f * t);
            buf[i] = MathF.Tanh(s * pulse * 0.9f);
        }
        Normalize(buf, 0.6f);
        return buf;
    }

    // Note timbres.
    private const int Bass = 0, Pluck = 1, Lead = 2;

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static void Note(float[] buf, float start, float freq, float duration, float gain, int timbre)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)((duration + 0.4f) * SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1f, t / (timbre == Lead ? 0.03f : 0.005f));
            float release = t < duration ? 1f : MathF.Exp(-(t - duration) * 18f);
            float env = attack * release;
            float phase = MathF.Tau * freq * t;
            float v = timbre switch
            {
                Bass => (MathF.Sin(phase) + 0.3f * MathF.Sin(2 * phase)) * MathF.Exp(-t * 3f),
                Pluck => (MathF.Sin(phase) + 0.35f * MathF.Sin(2 * phase) + 0.1f * MathF.Sin(3 * phase)) * MathF.Exp(-t * 6f),
                _ => MathF.Sin(phase + 0.12f * MathF.Sin(MathF.Tau * 5f * t)) + 0.2f * MathF.Sin(2 * phase),
            };
            buf[(s0 + i) % buf.Length] += v * env * gain;
        }
    }

    private static void Noise(float[] buf, float start, float duration, float gain, Random rng)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(duration * SampleRate);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            float high = white - prev;
            prev = white;
            buf[(s0 + i) % buf.Length] += high * MathF.Exp(-t * 60f) * gain;
        }
    }

    private static void FadeEdges(float[] buf, int fadeIn, int fadeOut)
    {
        for (int i = 0; i < fadeIn && i < buf.Length; i++) buf[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut && i < buf.Length; i++) buf[buf.Length - 1 - i] *= i / (float)fadeOut;
    }

    private static void Normalize(float[] buf, float peak)
    {
        float max = 1e-6f;
        foreach (var v in buf) max = MathF.Max(max, MathF.Abs(v));
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }
}
