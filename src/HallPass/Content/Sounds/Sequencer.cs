namespace HallPass.Content.Sounds;

/// <summary>Makes one note: frequency in Hz, length in seconds, velocity in [0, 1].</summary>
public delegate float[] Instrument(float hz, float seconds, float velocity);

/// <summary>
/// Places notes on a beat grid at a tempo into a buffer of whole bars. Notes that ring past the end
/// wrap to the start when <see cref="Loop"/> is set, so the rendered bars repeat without a seam.
/// </summary>
public sealed class Sequencer
{
    public Sequencer(float bpm, int bars, int beatsPerBar = 4, bool loop = true)
    {
        BeatSeconds = 60f / bpm;
        Beats = bars * beatsPerBar;
        Loop = loop;
        Output = new float[Synth.Samples(Beats * BeatSeconds)];
    }

    public float BeatSeconds { get; }
    public int Beats { get; }
    public bool Loop { get; }
    public float[] Output { get; }
    public float Seconds => Synth.Seconds(Output);

    public void Note(float beat, float beats, float hz, float velocity, Instrument instrument, float gain = 1f)
    {
        float[] note = instrument(hz, beats * BeatSeconds, velocity);
        if (Loop) Mix.AddWrapped(Output, note, beat * BeatSeconds, gain);
        else Mix.Add(Output, note, beat * BeatSeconds, gain);
    }

    public void Note(float beat, float beats, string name, float velocity, Instrument instrument, float gain = 1f) =>
        Note(beat, beats, Synth.MidiToHz(Midi(name)), velocity, instrument, gain);

    /// <summary>
    /// A line of notes, one per step of <paramref name="stepBeats"/>: note names ("A3", "C#4", "Bb2"),
    /// "." for a rest, "-" to hold the previous note a step longer. Returns the beat after the last step.
    /// </summary>
    public float Pattern(string line, float startBeat, float stepBeats, Instrument instrument, float velocity, float gain = 1f)
    {
        string[] steps = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float beat = startBeat;
        for (int i = 0; i < steps.Length; i++, beat += stepBeats)
        {
            string s = steps[i];
            if (s is "." or "-") continue;
            int hold = 1;
            while (i + hold < steps.Length && steps[i + hold] == "-") hold++;
            Note(beat, hold * stepBeats, s, velocity, instrument, gain);
        }
        return beat;
    }

    /// <summary>MIDI number of a note name: "A4" is 69, "C4" 60; sharps with '#', flats with 'b'.</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2) throw new FormatException($"'{name}' is not a note name.");
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        int i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), out int octave)) throw new FormatException($"'{name}' has no octave.");
        return (octave + 1) * 12 + semitone;
    }
}

/// <summary>The instruments of the game's music and jingles.</summary>
public static class Instruments
{
    /// <summary>A music box: a bright sine with a high partial, struck and ringing out.</summary>
    public static float[] MusicBox(float hz, float seconds, float velocity)
    {
        float length = MathF.Max(seconds, 1.2f);
        float[] tone = Mix.Layer(Synth.Tone(Waveform.Sine, length, hz), Fx.Gain(Synth.Tone(Waveform.Sine, length, hz * 4.01f), 0.25f));
        return Fx.Shape(tone, t => velocity * MathF.Exp(-t * 3.2f) * MathF.Min(1f, t / 0.002f));
    }

    /// <summary>A slow, dark pad of detuned saws behind a low-pass.</summary>
    public static float[] Pad(float hz, float seconds, float velocity)
    {
        float[] tone = Synth.Detuned(Waveform.Saw, seconds + 0.8f, hz, 3, 14f);
        Fx.LowPass(Fx.LowPass(tone, 900f), 900f);
        return Fx.Gain(new Adsr(0.8f, 0.5f, 0.8f, 0.9f).Apply(tone), velocity);
    }

    /// <summary>A round bass: triangle with a little square for edge.</summary>
    public static float[] Bass(float hz, float seconds, float velocity)
    {
        float[] tone = Mix.Layer(Synth.Tone(Waveform.Triangle, seconds, hz), Fx.Gain(Synth.Tone(Waveform.Square, seconds, hz), 0.15f));
        Fx.LowPass(tone, 500f);
        return Fx.Gain(new Adsr(0.005f, 0.2f, 0.6f, 0.08f).Apply(tone), velocity);
    }

    /// <summary>A distant bell: inharmonic partials with a long decay.</summary>
    public static float[] Bell(float hz, float seconds, float velocity)
    {
        float length = MathF.Max(seconds, 2.5f);
        float[] tone = Mix.Layer(
            Synth.Tone(Waveform.Sine, length, hz),
            Fx.Gain(Synth.Tone(Waveform.Sine, length, hz * 2.76f), 0.4f),
            Fx.Gain(Synth.Tone(Waveform.Sine, length, hz * 5.4f), 0.2f),
            Fx.Gain(Synth.Tone(Waveform.Sine, length, hz * 0.5f), 0.3f));
        return Fx.Shape(tone, t => velocity * MathF.Exp(-t * 1.6f) * MathF.Min(1f, t / 0.003f));
    }

    /// <summary>A thin square lead with vibrato, for jingles and the cassette.</summary>
    public static float[] Lead(float hz, float seconds, float velocity)
    {
        float[] tone = Synth.Tone(Waveform.Square, seconds, t => hz * (1f + 0.006f * MathF.Sin(2f * MathF.PI * 5.5f * t) * MathF.Min(1f, t * 4f)), 0.3f);
        Fx.LowPass(tone, 2400f);
        return Fx.Gain(new Adsr(0.01f, 0.08f, 0.7f, 0.05f).Apply(tone), velocity);
    }

    /// <summary>A pluck (plucked string or toy piano).</summary>
    public static float[] Pluck(float hz, float seconds, float velocity)
    {
        float length = MathF.Max(seconds, 0.4f);
        float[] tone = Mix.Layer(Synth.Tone(Waveform.Triangle, length, hz), Fx.Gain(Synth.Tone(Waveform.Saw, length, hz), 0.3f));
        Fx.LowPass(tone, t => 300f + 3500f * MathF.Exp(-t * 12f));
        return Fx.Shape(tone, t => velocity * MathF.Exp(-t * 5f) * MathF.Min(1f, t / 0.002f));
    }

    /// <summary>A soft low drum: a sine falling in pitch.</summary>
    public static float[] Kick(float hz, float seconds, float velocity)
    {
        float[] tone = Synth.Tone(Waveform.Sine, 0.35f, hz * 2.5f, hz);
        return Fx.Shape(tone, t => velocity * MathF.Exp(-t * 9f) * MathF.Min(1f, t / 0.002f));
    }

    /// <summary>A short tick of filtered noise (a clock, a hi-hat); the pitch sets its brightness.</summary>
    public static float[] Tick(float hz, float seconds, float velocity)
    {
        float[] noise = Fx.HighPass(Synth.Noise(0.06f, (uint)hz), hz);
        return Fx.Shape(noise, t => velocity * MathF.Exp(-t * 70f));
    }
}
