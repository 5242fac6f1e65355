namespace HallPass.Content.Sounds;

/// <summary>Attack, decay, sustain level and release, in seconds; the release ends with the buffer.</summary>
public readonly record struct Adsr(float attack, float decay, float sustain, float release)
{
    public static readonly Adsr Pluck = new(0.002f, 0.15f, 0.2f, 0.1f);
    public static readonly Adsr Percussive = new(0.001f, 0.05f, 0f, 0.01f);
    public static readonly Adsr Pad = new(0.6f, 0.4f, 0.8f, 0.8f);
    public static readonly Adsr Voice = new(0.02f, 0.05f, 0.85f, 0.06f);

    public float Level(float t, float length)
    {
        float releaseStart = MathF.Max(0f, length - release);
        float level;
        if (t < attack) level = t / attack;
        else if (t < attack + decay) level = 1f - (1f - sustain) * ((t - attack) / decay);
        else level = sustain;
        if (t > releaseStart && release > 0f) level *= MathF.Max(0f, (length - t) / release);
        return level;
    }

    /// <summary>Shapes <paramref name="buffer"/> in place and returns it.</summary>
    public float[] Apply(float[] buffer)
    {
        float length = Synth.Seconds(buffer);
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= Level(i / (float)Synth.Rate, length);
        return buffer;
    }
}

/// <summary>Filters and effects. Each works in place and returns its buffer, so they chain.</summary>
public static class Fx
{
    /// <summary>One-pole low-pass: dulls above <paramref name="cutoff"/> Hz.</summary>
    public static float[] LowPass(float[] buffer, float cutoff)
    {
        float a = OnePoleCoefficient(cutoff), y = 0f;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = y += a * (buffer[i] - y);
        return buffer;
    }

    /// <summary>One-pole low-pass whose cutoff follows <paramref name="cutoffAt"/> (seconds → Hz): filter sweeps.</summary>
    public static float[] LowPass(float[] buffer, Func<float, float> cutoffAt)
    {
        float y = 0f, a = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            if ((i & 31) == 0) a = OnePoleCoefficient(cutoffAt(i / (float)Synth.Rate));
            buffer[i] = y += a * (buffer[i] - y);
        }
        return buffer;
    }

    /// <summary>One-pole high-pass: thins below <paramref name="cutoff"/> Hz; also removes any DC offset.</summary>
    public static float[] HighPass(float[] buffer, float cutoff)
    {
        float rc = 1f / (2f * MathF.PI * cutoff), dt = 1f / Synth.Rate, a = rc / (rc + dt);
        float prevX = buffer.Length > 0 ? buffer[0] : 0f, y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            y = a * (y + x - prevX);
            prevX = x;
            buffer[i] = y;
        }
        return buffer;
    }

    /// <summary>A resonant band-pass (two-pole) around <paramref name="centre"/> Hz, unity gain at the peak.</summary>
    public static float[] BandPass(float[] buffer, float centre, float q)
    {
        var f = new Biquad();
        f.SetBandPass(centre, q);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = f.Process(buffer[i]);
        return buffer;
    }

    /// <summary>Repeats of the sound <paramref name="delay"/> s apart, each <paramref name="feedback"/> times the last.</summary>
    public static float[] Echo(float[] buffer, float delay, float feedback, float wet)
    {
        int d = Math.Max(1, Synth.Samples(delay));
        var line = new float[d];
        int p = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float delayed = line[p];
            line[p] = buffer[i] + delayed * feedback;
            buffer[i] += delayed * wet;
            p = (p + 1) % d;
        }
        return buffer;
    }

    /// <summary>
    /// A small room (four damped comb filters into two all-passes). <paramref name="size"/> in [0, 1]
    /// sets the decay; add tail room to the buffer first when the sound should ring out.
    /// </summary>
    public static float[] Reverb(float[] buffer, float size, float wet)
    {
        int[] combs = { 1116, 1188, 1277, 1356 };
        int[] allPasses = { 556, 441 };
        float feedback = 0.7f + 0.28f * Math.Clamp(size, 0f, 1f);
        const float damp = 0.3f;
        var wetOut = new float[buffer.Length];
        foreach (int length in combs)
        {
            var line = new float[length / 2]; // the tunings are for 44.1 kHz
            float store = 0f;
            int p = 0;
            for (int i = 0; i < buffer.Length; i++)
            {
                float y = line[p];
                store = y * (1f - damp) + store * damp;
                line[p] = buffer[i] + store * feedback;
                wetOut[i] += y * 0.25f;
                if (++p == line.Length) p = 0;
            }
        }
        foreach (int length in allPasses)
        {
            var line = new float[length / 2];
            int p = 0;
            for (int i = 0; i < wetOut.Length; i++)
            {
                float y = line[p];
                float x = wetOut[i];
                line[p] = x + y * 0.5f;
                wetOut[i] = y - x * 0.5f;
                if (++p == line.Length) p = 0;
            }
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] += wetOut[i] * wet;
        return buffer;
    }

    /// <summary>Soft saturation (tanh): growl and grit without hard clipping.</summary>
    public static float[] Drive(float[] buffer, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
        return buffer;
    }

    /// <summary>Amplitude wobble at <paramref name="hz"/>; depth 1 goes down to silence.</summary>
    public static float[] Tremolo(float[] buffer, float hz, float depth)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= 1f - depth * 0.5f * (1f - MathF.Cos(2f * MathF.PI * hz * i / Synth.Rate));
        return buffer;
    }

    /// <summary>Ring modulation with a sine: metallic, inhuman.</summary>
    public static float[] Ring(float[] buffer, float hz)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= MathF.Sin(2f * MathF.PI * hz * i / Synth.Rate);
        return buffer;
    }

    public static float[] Gain(float[] buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return buffer;
    }

    /// <summary>Multiplies by a curve of time (seconds → factor).</summary>
    public static float[] Shape(float[] buffer, Func<float, float> gainAt)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gainAt(i / (float)Synth.Rate);
        return buffer;
    }

    private static float OnePoleCoefficient(float cutoff) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, Synth.Rate * 0.45f) / Synth.Rate);
}

/// <summary>A two-pole filter section (band-pass), for formants and resonances; coefficients may change while running.</summary>
public struct Biquad
{
    private float b0, b2, a1, a2, x1, x2, y1, y2;

    public void SetBandPass(float centre, float q)
    {
        float w = 2f * MathF.PI * Math.Clamp(centre, 20f, Synth.Rate * 0.45f) / Synth.Rate;
        float alpha = MathF.Sin(w) / (2f * q), a0 = 1f + alpha;
        b0 = alpha / a0;
        b2 = -alpha / a0;
        a1 = -2f * MathF.Cos(w) / a0;
        a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}

/// <summary>Putting buffers together and finishing them for playback.</summary>
public static class Mix
{
    public static float[] Silence(float seconds) => new float[Synth.Samples(seconds)];

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="at"/> s; what runs past the end is dropped.</summary>
    public static float[] Add(float[] target, float[] source, float at = 0f, float gain = 1f)
    {
        int start = Synth.Samples(at);
        int n = Math.Min(source.Length, target.Length - start);
        for (int i = 0; i < n; i++) target[start + i] += source[i] * gain;
        return target;
    }

    /// <summary>Adds <paramref name="source"/> at <paramref name="at"/> s, wrapping what runs past the end to the start (for loops).</summary>
    public static float[] AddWrapped(float[] target, float[] source, float at, float gain = 1f)
    {
        if (target.Length == 0) return target;
        int start = Synth.Samples(at) % target.Length;
        for (int i = 0; i < source.Length; i++) target[(start + i) % target.Length] += source[i] * gain;
        return target;
    }

    public static float[] Concat(params float[][] parts)
    {
        var output = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (float[] p in parts) { p.CopyTo(output, at); at += p.Length; }
        return output;
    }

    /// <summary>Sums buffers aligned at their starts; the result is as long as the longest.</summary>
    public static float[] Layer(params float[][] parts)
    {
        var output = new float[parts.Max(p => p.Length)];
        foreach (float[] p in parts) Add(output, p);
        return output;
    }

    /// <summary>A copy of <paramref name="buffer"/> padded with silence to <paramref name="seconds"/> (for tails).</summary>
    public static float[] Pad(float[] buffer, float seconds)
    {
        var output = new float[Math.Max(buffer.Length, Synth.Samples(seconds))];
        buffer.CopyTo(output, 0);
        return output;
    }

    /// <summary>Folds everything past <paramref name="seconds"/> back onto the start, so a tail rings into the next turn of a loop.</summary>
    public static float[] FoldLoop(float[] buffer, float seconds)
    {
        int n = Synth.Samples(seconds);
        if (buffer.Length <= n) return Pad(buffer, seconds);
        var output = new float[n];
        for (int i = 0; i < buffer.Length; i++) output[i % n] += buffer[i];
        return output;
    }

    /// <summary>Linear fades at both ends.</summary>
    public static float[] Fade(float[] buffer, float fadeIn, float fadeOut)
    {
        int a = Math.Min(Synth.Samples(fadeIn), buffer.Length), b = Math.Min(Synth.Samples(fadeOut), buffer.Length);
        for (int i = 0; i < a; i++) buffer[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buffer[buffer.Length - 1 - i] *= i / (float)b;
        return buffer;
    }

    public static float Peak(float[] buffer)
    {
        float peak = 0f;
        foreach (float s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    public static float Rms(float[] buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in buffer) sum += s * s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>
    /// Makes a buffer ready to play: no DC (high-pass and mean removal), ends faded to zero (a few
    /// milliseconds; loops too, so their seam is silent), scaled to <paramref name="peak"/> (at most 0.9).
    /// </summary>
    public static float[] Finish(float[] buffer, float peak, float edge = 0.004f)
    {
        peak = Math.Clamp(peak, 0f, 0.9f);
        Fx.HighPass(buffer, 18f);
        double mean = 0;
        foreach (float s in buffer) mean += s;
        if (buffer.Length > 0) mean /= buffer.Length;
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= (float)mean;
        Fade(buffer, edge, edge);
        float max = Peak(buffer);
        if (max > 0f) Fx.Gain(buffer, peak / max);
        // Rounding in the gain may overshoot by an ulp; the target is a hard ceiling.
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -peak, peak);
        return buffer;
    }
}
