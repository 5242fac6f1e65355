namespace HallPass.Content.Sounds;

public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>A small deterministic random source (xorshift), so every build of a sound is the same.</summary>
public struct SoundRandom
{
    private uint state;

    public SoundRandom(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A stable seed from a name (not the process-randomised string hash).</summary>
    public static uint SeedOf(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return h;
    }

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return state = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();
}

/// <summary>
/// Oscillators. Every sound is mono at <see cref="Rate"/>; a buffer is a plain float array.
/// Frequencies are in hertz; a sweep goes exponentially (as pitch is heard) from the first to the last.
/// </summary>
public static class Synth
{
    public const int Rate = 22050;
    private const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    public static float Seconds(float[] buffer) => buffer.Length / (float)Rate;

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>One oscillator for <paramref name="seconds"/>, sweeping from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static float[] Tone(Waveform wave, float seconds, float from, float to, float duty = 0.5f, uint seed = 1)
    {
        var output = new float[Samples(seconds)];
        if (output.Length == 0) return output;
        double step = from > 0f && to > 0f ? Math.Pow(to / (double)from, 1.0 / output.Length) : 1.0;
        Oscillate(output, wave, from, step, 0f, duty, seed);
        return output;
    }

    public static float[] Tone(Waveform wave, float seconds, float hz) => Tone(wave, seconds, hz, hz);

    /// <summary>An oscillator whose pitch follows <paramref name="hzAt"/> (seconds → Hz): vibrato, contours, warble.</summary>
    public static float[] Tone(Waveform wave, float seconds, Func<float, float> hzAt, float duty = 0.5f, uint seed = 1)
    {
        var output = new float[Samples(seconds)];
        float phase = 0f;
        var random = new SoundRandom(seed);
        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Sample(wave, phase, duty, ref random);
            phase += hzAt(i / (float)Rate) / Rate;
            if (phase >= 1f) phase -= MathF.Floor(phase);
        }
        return output;
    }

    /// <summary>White noise in [-1, 1).</summary>
    public static float[] Noise(float seconds, uint seed)
    {
        var output = new float[Samples(seconds)];
        var random = new SoundRandom(seed);
        for (int i = 0; i < output.Length; i++) output[i] = random.Signed();
        return output;
    }

    /// <summary>Noise that changes value <paramref name="hz"/> times a second (sample and hold): rumbles, crackle, grit.</summary>
    public static float[] SteppedNoise(float seconds, float hz, uint seed)
    {
        var output = new float[Samples(seconds)];
        var random = new SoundRandom(seed);
        float value = random.Signed(), phase = 0f;
        for (int i = 0; i < output.Length; i++)
        {
            phase += hz / Rate;
            if (phase >= 1f) { phase -= 1f; value = random.Signed(); }
            output[i] = value;
        }
        return output;
    }

    /// <summary>Several oscillators slightly detuned from each other, averaged: a thick, chorused tone.</summary>
    public static float[] Detuned(Waveform wave, float seconds, float hz, int voices, float cents)
    {
        var output = new float[Samples(seconds)];
        var voice = new float[output.Length];
        for (int v = 0; v < voices; v++)
        {
            float spread = voices == 1 ? 0f : (v / (float)(voices - 1) - 0.5f) * 2f * cents;
            Oscillate(voice, wave, hz * MathF.Pow(2f, spread / 1200f), 1.0, v * 0.37f % 1f, 0.5f, (uint)v + 7);
            for (int i = 0; i < output.Length; i++) output[i] += voice[i] / voices;
        }
        return output;
    }

    /// <summary>Fills <paramref name="output"/> with one waveform; the pitch is multiplied by <paramref name="step"/> every sample.</summary>
    private static void Oscillate(float[] output, Waveform wave, float hz, double step, float phase, float duty, uint seed)
    {
        double f = hz / (double)Rate;
        double p = phase;
        switch (wave)
        {
            case Waveform.Sine:
                for (int i = 0; i < output.Length; i++) { output[i] = MathF.Sin((float)p * TwoPi); p += f; if (p >= 1.0) p -= 1.0; f *= step; }
                break;
            case Waveform.Square:
                for (int i = 0; i < output.Length; i++) { output[i] = p < duty ? 1f : -1f; p += f; if (p >= 1.0) p -= 1.0; f *= step; }
                break;
            case Waveform.Saw:
                for (int i = 0; i < output.Length; i++) { output[i] = (float)(2.0 * p - 1.0); p += f; if (p >= 1.0) p -= 1.0; f *= step; }
                break;
            case Waveform.Triangle:
                for (int i = 0; i < output.Length; i++) { output[i] = (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p); p += f; if (p >= 1.0) p -= 1.0; f *= step; }
                break;
            default:
                var random = new SoundRandom(seed);
                for (int i = 0; i < output.Length; i++) output[i] = random.Signed();
                break;
        }
    }

    private static float Sample(Waveform wave, float phase, float duty, ref SoundRandom random) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * TwoPi),
        Waveform.Square => phase < duty ? 1f : -1f,
        Waveform.Saw => 2f * phase - 1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => random.Signed(),
    };
}
