/*
 * Turns a seed, and sometimes a pitch or length, into a new array of mono samples for one sound.
 * Most methods start from silence or a tone, mix in layers at a start time and gain, shape them
 * with functions of time in seconds, and end with reverb or drive. Many Fx calls change the array
 * they are given, so their result is often ignored and their order matters: a layer added after a
 * filter is not filtered. Loops avoid a seam by using whole cycles, wrapping late layers round to
 * the start, folding the reverb tail back, or ending in silence. No state is shared and all
 * randomness comes from the seed, so SoundBank can build sounds in parallel and get the same
 * samples each time.
 */
namespace HallPass.Content.Sounds;

/// <summary>
/// The synthesised voices the recipes play: stings, music, doors, item and prop noises and the cast's
/// sounds, each built from the oscillators, filters and mixing helpers.
/// </summary>
internal static class SoundVoices
{
    /// <summary>A line heard in a tiled corridor: a little room and a tail to ring into.</summary>
    internal static float[] Room(float[] dry, float wet) => Fx.Reverb(Mix.Pad(dry, Synth.Seconds(dry) + 0.35f), 0.45f, wet);

    // ---- shared sounds ---------------------------------------------------------------------------

    internal static float[] JumpScareScreech(uint seed)
    {
        const float length = 1.6f;
        float[] screech = Mix.Silence(length);
        // Three copies close in pitch beat against each other, and the fourth at 1.5 adds a fifth
        // above.
        float[] detune = { 0.97f, 1f, 1.04f, 1.5f };
        foreach (float d in detune)
        {
            // Pitch climbs from 700 to 1800 Hz in the first sixth of a second, then holds, with a
            // 5% vibrato at 13 Hz. Each copy scales the whole curve, so the one at 1.5 settles
            // around 2700 Hz.
            float[] voice = Synth.Tone(Waveform.Saw, length,
                t => d * (700f + 1100f * MathF.Min(1f, t * 6f)) * (1f + 0.05f * MathF.Sin(2f * MathF.PI * 13f * t)));
            Mix.Add(screech, voice, 0f, 0.3f);
        }
        // Ring modulation comes before the noise and the kick are added, so only the saws get its
        // metallic sidebands; the drive further down then distorts all the layers together.
        Fx.Ring(screech, 1230f);
        Mix.Add(screech, Fx.HighPass(Synth.Noise(length, seed), 1500f), 0f, 0.6f);
        Mix.Add(screech, Instruments.Kick(45f, 0.5f, 1f), 0f, 1.2f);
        Fx.Drive(screech, 4f);
        // Fades in over 5 ms, holds until 0.9 s, then falls in a straight line to zero at 1.6 s,
        // the end of the clip; at 1.25 s the level is 0.5.
        return Fx.Shape(screech, t => MathF.Min(1f, t / 0.005f) * (t < 0.9f ? 1f : MathF.Max(0f, 1f - (t - 0.9f) / 0.7f)));
    }

    internal static float[] FirstWrongSting(uint seed)
    {
        float[] sting = Mix.Silence(3.2f);
        Mix.Add(sting, Instruments.Kick(38f, 0.6f, 1f), 0f, 1.3f);
        // B2 and C3 lie a semitone apart, and F3 and Gb4 an octave and a semitone, which makes the
        // chord harsh.
        foreach (string note in new[] { "B2", "C3", "F3", "Gb4" })
            Mix.Add(sting, Fx.Shape(Synth.Detuned(Waveform.Saw, 2.6f, Synth.MidiToHz(Sequencer.Midi(note)), 3, 20f), t => MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 1.4f)), 0f, 0.35f);
        // The cutoff falls from 3200 Hz towards 200 Hz, passing about 470 Hz at 2 s, so the chord
        // and kick darken as they die away. The bell and noise are added afterwards to escape this
        // filter.
        Fx.LowPass(sting, t => 3000f * MathF.Exp(-t * 1.2f) + 200f);
        Mix.Add(sting, Instruments.Bell(Synth.MidiToHz(Sequencer.Midi("F5")), 3f, 0.6f), 0.02f, 0.5f);
        Mix.Add(sting, Fx.LowPass(Synth.Noise(0.4f, seed), 800f), 0f, 0.4f);
        return Fx.Reverb(sting, 0.8f, 0.35f);
    }

    /// <summary>
    /// Two music box notes, E6 (MIDI 88) and the B6 a fifth above it (95), the second 0.08 s after
    /// the first so that they ring together.
    /// </summary>
    internal static float[] Chime()
    {
        float[] chime = Mix.Silence(0.9f);
        Mix.Add(chime, Instruments.MusicBox(Synth.MidiToHz(88), 0.2f, 1f), 0f);
        Mix.Add(chime, Instruments.MusicBox(Synth.MidiToHz(95), 0.6f, 1f), 0.08f);
        return Fx.Echo(chime, 0.11f, 0.3f, 0.35f);
    }

    /// <summary>The menu: slow minor chords, a low drone, a music box that has seen better days. 8 bars at 60 bpm.</summary>
    internal static float[] MenuTheme()
    {
        // Positions and lengths below are in beats, four to a bar: 8 bars are 32 beats, which at
        // 60 bpm last 32 s.
        var seq = new Sequencer(60f, 8);
        // One chord for every two bars, so four chords of 8 beats fill the 32. A different number
        // of chords would leave a gap or run past the end.
        string[][] chords = { new[] { "A2", "E3", "C4" }, new[] { "F2", "C3", "A3" }, new[] { "D2", "A2", "F3" }, new[] { "E2", "B2", "G#3" } };
        for (int c = 0; c < chords.Length; c++)
            foreach (string note in chords[c]) seq.Note(c * 8, 8, note, 0.5f, Instruments.Pad, 0.5f);
        for (int bar = 0; bar < 8; bar++) seq.Note(bar * 4, 4, "A1", 0.4f, Instruments.Bass, 0.6f);
        // The pattern has 32 steps of one beat, exactly the length of the piece; keep that count
        // when changing the tune.
        seq.Pattern("E5 - C5 A4 B4 - G#4 - A4 - - . E4 F4 A4 C5 " +
                    "D5 - C5 A4 F4 - A4 - B4 - - . G#4 - E4 -", 0f, 1f, Instruments.MusicBox, 0.8f, 0.55f);
        seq.Note(0f, 4f, "A5", 0.5f, Instruments.Bell, 0.3f);
        seq.Note(16f, 4f, "E5", 0.5f, Instruments.Bell, 0.3f);
        // The 3 s of padding give reverb and echo room to ring past the last bar. FoldLoop then
        // brings the length back to that of the music, laying the tail over the start so the
        // repeat sounds continuous. Padding has to come first, or the tail would be cut off.
        return Mix.FoldLoop(Fx.Echo(Fx.Reverb(Mix.Pad(seq.Output, seq.Seconds + 3f), 0.85f, 0.4f), 0.5f, 0.35f, 0.3f), seq.Seconds);
    }

    /// <summary>In the school: a pulsing bass a semitone apart, a clock ticking, a thin high dissonance. 12 bars at 90 bpm.</summary>
    internal static float[] LevelTheme(uint seed)
    {
        // 48 beats at 90 bpm, so the loop also lasts 32 s.
        var seq = new Sequencer(90f, 12);
        // One root for each bar, indexed directly by the bar loop, so there must be at least 12
        // entries.
        string[] roots = { "A1", "A1", "Bb1", "A1", "A1", "A1", "Bb1", "C2", "A1", "A1", "Bb1", "E1" };
        for (int bar = 0; bar < 12; bar++)
        {
            for (int e = 0; e < 8; e++) seq.Note(bar * 4 + e * 0.5f, 0.45f, roots[bar], e % 2 == 0 ? 0.8f : 0.5f, Instruments.Bass, 0.45f);
            // Tick and Kick are given a frequency in hertz where the other instruments take a note
            // name. The alternation of 6000 and 4500 Hz makes the tick and the tock.
            for (int b = 0; b < 4; b++) seq.Note(bar * 4 + b, 0.1f, b % 2 == 0 ? 6000f : 4500f, 0.5f, Instruments.Tick, 0.25f);
            seq.Note(bar * 4, 0.3f, 55f, 0.9f, Instruments.Kick, 0.6f);
            // A weaker second kick 0.4 beats, or about 0.27 s, after the first makes each bar open
            // like a heartbeat.
            seq.Note(bar * 4 + 0.4f, 0.3f, 50f, 0.6f, Instruments.Kick, 0.5f);
        }
        // The pads sound in pairs a semitone apart, E5 with F5 for the first six bars and Eb5 with
        // D5 for the last six, which gives the dissonance.
        seq.Note(0, 24, "E5", 0.4f, Instruments.Pad, 0.2f);
        seq.Note(0, 24, "F5", 0.4f, Instruments.Pad, 0.16f);
        seq.Note(24, 24, "Eb5", 0.4f, Instruments.Pad, 0.2f);
        seq.Note(24, 24, "D5", 0.4f, Instruments.Pad, 0.16f);
        // 64 steps of half a beat make 32 beats, so the plucked notes are written for the first 8
        // bars and the last 4 are left to the other parts.
        seq.Pattern(". . . . . . . . A4 - - - Bb4 - - - . . . . . . . . E5 - - - - - - - " +
                    ". . . . . . . . A4 - - - C5 - Bb4 - . . . . . . . . A4 - - - - - - -", 0f, 0.5f, Instruments.Pluck, 0.6f, 0.25f);
        float[] bed = Fx.LowPass(Synth.SteppedNoise(seq.Seconds, 40f, seed), 300f);
        Mix.Add(seq.Output, bed, 0f, 0.08f);
        return Mix.FoldLoop(Fx.Reverb(Mix.Pad(seq.Output, seq.Seconds + 2.5f), 0.7f, 0.3f), seq.Seconds);
    }

    // ---- doors and notebooks ---------------------------------------------------------------------

    /// <summary>A hinge: stick-slip pulses of a low buzz, irregular, through a wooden resonance.</summary>
    internal static float[] Creak(uint seed, float seconds, bool rising)
    {
        var random = new SoundRandom(seed);
        float[] creak = Mix.Silence(seconds);
        float t = 0.04f;
        // Stopping 0.05 s early guarantees that a pulse fits, since a grain lasts at most 0.02 +
        // 0.03 s. The time advances by at least 0.012 s on each pass, so the loop ends.
        while (t < seconds - 0.05f)
        {
            float progress = t / seconds;
            // Rising goes from 110 to 250 Hz and falling the other way; both pass 180 Hz halfway
            // through.
            float hz = rising ? 110f + 140f * progress : 250f - 140f * progress;
            float grain = 0.02f + random.Range(0f, 0.03f);
            // The half-sine window starts and ends each grain at zero, so the pulses don't click.
            // The random draws happen in a fixed order, so adding or moving one changes the grains
            // that follow, even with the same seed.
            Mix.Add(creak, Fx.Shape(Synth.Tone(Waveform.Saw, grain, hz * random.Range(0.9f, 1.1f)), x => MathF.Sin(MathF.PI * x / grain)), t, random.Range(0.5f, 1f));
            t += grain * random.Range(0.6f, 1.1f);
        }
        Fx.BandPass(creak, 850f, 1.5f);
        // Added after the band-pass, which is centred on 850 Hz and would dull this bright latch
        // click.
        Mix.Add(creak, Click(seed + 3, 0.03f, 3000f), 0f, 0.6f);
        return Room(Fx.Gain(creak, 3f), 0.2f);
    }

    /// <summary>
    /// A 60 Hz kick for the weight, noise that has dropped to about 8% after 0.1 s for the slap,
    /// and a latch click 20 ms behind. RobotDeath reuses it for the fall.
    /// </summary>
    internal static float[] Thud(uint seed)
    {
        float[] thud = Mix.Silence(0.6f);
        Mix.Add(thud, Instruments.Kick(60f, 0.4f, 1f));
        Mix.Add(thud, Fx.Shape(Fx.LowPass(Synth.Noise(0.2f, seed), 600f), t => MathF.Exp(-t * 25f)), 0f, 1.2f);
        Mix.Add(thud, Click(seed + 1, 0.03f, 2500f), 0.02f, 0.5f);
        return Fx.Reverb(thud, 0.5f, 0.3f);
    }

    /// <summary>A soft chord shimmering on itself; 4 s, every partial whole-cycled so the loop is seamless.</summary>
    internal static float[] NotebookShimmer()
    {
        const float length = 4f;
        float[] hum = Mix.Silence(length);
        float[] partials = { 523.25f, 659.25f, 783.99f, 987.77f, 1046.5f };
        for (int i = 0; i < partials.Length; i++)
        {
            // Rounds each partial to a multiple of 0.25 Hz so that it completes whole cycles in 4
            // s: 783.99 becomes 784 and 987.77 becomes 987.75.
            float hz = MathF.Round(partials[i] * length) / length;
            // The wobbles run at 0.5 to 2.5 Hz, which is 2, 4, 6, 8 and 10 cycles in 4 s, so the
            // volume meets at the seam as well. Adding i only shifts their phases so the partials
            // don't swell together.
            float wobble = (i + 1) * 0.5f;
            Mix.Add(hum, Fx.Shape(Synth.Tone(Waveform.Sine, length, hz), t => 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * wobble * t + i)), 0f, 0.2f);
        }
        return hum;
    }

    /// <summary>
    /// Noise whose cutoff sinks from 6150 Hz to about 450 Hz after 1 s, layered with a sine sliding
    /// from 1400 down to 90 Hz over the same 1.2 s.
    /// </summary>
    internal static float[] Disappear(uint seed)
    {
        float[] swoosh = Fx.LowPass(Synth.Noise(1.2f, seed), t => 6000f * MathF.Exp(-t * 3f) + 150f);
        Fx.Shape(swoosh, t => MathF.Min(1f, t / 0.05f) * MathF.Exp(-t * 2.5f));
        float[] fall = Fx.Shape(Synth.Tone(Waveform.Sine, 1.2f, 1400f, 90f), t => MathF.Exp(-t * 2f));
        return Fx.Reverb(Mix.Layer(swoosh, Fx.Gain(fall, 0.6f)), 0.7f, 0.35f);
    }

    /// <summary>A scream: a strained voice on an "ah", pitch jumping up and wavering, slightly rough.</summary>
    internal static float[] Scream(uint seed, float pitch, float seconds)
    {
        var random = new SoundRandom(seed);
        float rate = random.Range(6f, 8f);
        // The pitch factor goes from 0.7 to 1.1 in the first 0.2 s, then drops by 0.25 a second
        // once 60% of the time has passed. For 620 Hz and 1.3 s that is 434 Hz, 682 Hz and about
        // 601 Hz at the end, before the 4% waver.
        float[] voice = Synth.Tone(Waveform.Saw, seconds,
            t => pitch * (0.7f + 0.4f * MathF.Min(1f, t * 5f) - 0.25f * MathF.Max(0f, t - seconds * 0.6f)) * (1f + 0.04f * MathF.Sin(2f * MathF.PI * rate * t)));
        Mix.Add(voice, Synth.Noise(seconds, seed), 0f, 0.25f);
        // BandPass works in place, so two of the filters need clones to start from the raw voice;
        // the third can use up the original. The three bands at 900, 1400 and 2900 Hz stand in for
        // the resonances of a mouth.
        float[] a = Fx.BandPass((float[])voice.Clone(), 900f, 4f);
        float[] b = Fx.BandPass((float[])voice.Clone(), 1400f, 6f);
        float[] c = Fx.BandPass(voice, 2900f, 8f);
        float[] scream = Mix.Layer(a, Fx.Gain(b, 0.8f), Fx.Gain(c, 0.4f));
        Fx.Drive(scream, 2f);
        new Adsr(0.04f, 0.2f, 0.8f, seconds * 0.4f).Apply(scream);
        return Room(scream, 0.3f);
    }

    // ---- items -----------------------------------------------------------------------------------

    internal static float[] Blip(Waveform wave, float hz, float seconds)
    {
        float[] blip = Synth.Tone(wave, seconds, hz, hz, 0.25f);
        // The blip is not faded to silence: at 0.07 s the level is still about 0.57, so the coin's
        // first note is cut short by its second, while 0.3 s lets that one fall to about 0.09.
        return Fx.Shape(Fx.LowPass(blip, 5000f), t => MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 8f));
    }

    /// <summary>
    /// High-passed noise, with brightness as the cutoff in hertz. The decay is so fast that after
    /// 0.03 s under 1% is left, so a longer time adds hardly more than silence. Sounds with several
    /// clicks pass different seeds to keep them from being identical.
    /// </summary>
    internal static float[] Click(uint seed, float seconds, float brightness)
    {
        float[] click = Fx.HighPass(Synth.Noise(seconds, seed), brightness);
        return Fx.Shape(click, t => MathF.Exp(-t * 180f));
    }

    internal static float[] Snip(uint seed)
    {
        float[] snip = Mix.Layer(Click(seed, 0.08f, 3500f), Fx.Shape(Synth.Tone(Waveform.Sine, 0.08f, 4200f), t => MathF.Exp(-t * 60f)));
        return Mix.Pad(snip, 0.2f);
    }

    internal static float[] Fizz(uint seed)
    {
        var random = new SoundRandom(seed);
        float[] fizz = Mix.Silence(1.3f);
        Mix.Add(fizz, Mix.Layer(Click(seed, 0.05f, 1200f), Fx.Shape(Synth.Tone(Waveform.Sine, 0.06f, 500f, 200f), t => MathF.Exp(-t * 60f))));
        float[] hiss = Fx.HighPass(Synth.Noise(1.25f, seed + 1), 3000f);
        float[] crackle = Synth.SteppedNoise(1.25f, 300f, seed + 2);
        // Negative stretches of the stepped noise mute the hiss and positive ones scale it, which
        // breaks the steady noise into crackle. Both arrays are made 1.25 s long, so they share an
        // index.
        for (int i = 0; i < hiss.Length; i++) hiss[i] *= MathF.Max(0f, crackle[i]) * 1.5f;
        Fx.Shape(hiss, t => MathF.Min(1f, t / 0.05f) * MathF.Exp(-t * 2f));
        Mix.Add(fizz, hiss, 0.04f, 0.8f);
        // Twelve bubbles of 30 ms, each chirping upwards; starting by 1 s at the latest, they end
        // well inside the 1.3 s clip.
        for (int b = 0; b < 12; b++)
            Mix.Add(fizz, Fx.Shape(Synth.Tone(Waveform.Sine, 0.03f, random.Range(1800f, 3500f), random.Range(3500f, 5000f)), t => MathF.Sin(MathF.PI * t / 0.03f)), random.Range(0.05f, 1f), 0.15f);
        return fizz;
    }

    internal static float[] CassetteClick(uint seed)
    {
        float[] sound = Mix.Silence(0.5f);
        Mix.Add(sound, Click(seed, 0.04f, 1500f), 0f, 1f);
        Mix.Add(sound, Click(seed + 1, 0.04f, 900f), 0.09f, 0.9f);
        // The tape motor hums from 0.15 to 0.45 s, after both clicks, swelling and fading within
        // the 0.5 s clip.
        Mix.Add(sound, Fx.Shape(Fx.LowPass(Synth.Tone(Waveform.Square, 0.3f, 140f), 900f), t => 0.3f * MathF.Sin(MathF.PI * t / 0.3f)), 0.15f);
        return sound;
    }

    /// <summary>Winding a clock: ratchet clicks getting quicker.</summary>
    internal static float[] Ratchet(uint seed, float seconds)
    {
        float[] sound = Mix.Silence(seconds);
        float t = 0f, gap = 0.09f;
        uint i = 0;
        while (t < seconds - 0.05f)
        {
            Mix.Add(sound, Click(seed + i++, 0.03f, 2000f), t, 0.8f);
            Mix.Add(sound, Fx.Shape(Synth.Tone(Waveform.Sine, 0.03f, 3100f), x => MathF.Exp(-x * 120f)), t, 0.3f);
            t += gap;
            // Each gap is 7% shorter until the floor of 0.04 s, reached after 12 clicks. The floor
            // also makes sure the loop ends: without it the gaps would add up to no more than
            // about 1.29 s, and a longer sound would never be filled.
            gap = MathF.Max(0.04f, gap * 0.93f);
        }
        return sound;
    }

    internal static float[] Munch(uint seed)
    {
        float[] sound = Mix.Silence(0.85f);
        for (uint k = 0; k < 3; k++)
        {
            float[] crunch = Fx.LowPass(Synth.Noise(0.16f, seed + k), 2200f);
            // The offset of 10 keeps these seeds clear of the three used for the crunch noise, so
            // grit and crunch stay unrelated. The bites start 0.26 s apart at levels 1, 0.85 and
            // 0.7.
            float[] grit = Synth.SteppedNoise(0.16f, 90f, seed + 10 + k);
            for (int i = 0; i < crunch.Length; i++) crunch[i] *= 0.4f + MathF.Abs(grit[i]);
            Fx.Shape(crunch, t => MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * 18f));
            Mix.Add(sound, crunch, k * 0.26f, 1f - k * 0.15f);
        }
        return sound;
    }

    /// <summary>
    /// The scrape fades in and out within 0.18 s, and the bolt's click with its short 2400 Hz ring
    /// follows at 0.22 s, leaving a small gap between turning and catching.
    /// </summary>
    internal static float[] KeyTurn(uint seed)
    {
        float[] sound = Mix.Silence(0.5f);
        float[] scrape = Fx.BandPass(Synth.Noise(0.18f, seed), 3200f, 3f);
        Mix.Add(sound, Fx.Shape(scrape, t => MathF.Sin(MathF.PI * t / 0.18f)), 0f, 1.5f);
        Mix.Add(sound, Mix.Layer(Click(seed + 1, 0.05f, 1800f), Fx.Shape(Synth.Tone(Waveform.Sine, 0.1f, 2400f), t => MathF.Exp(-t * 50f))), 0.22f);
        return Fx.Reverb(sound, 0.3f, 0.2f);
    }

    internal static float[] SprayHiss(uint seed)
    {
        // Filtering twice at the same cutoff makes the slope steeper, which leaves a thinner hiss
        // than one pass.
        float[] hiss = Fx.HighPass(Fx.HighPass(Synth.Noise(1f, seed), 2500f), 2500f);
        // Holds until 0.75 s and then falls in a straight line to zero at 1 s, as when the nozzle
        // is let go; at 0.875 s the level is 0.5.
        Fx.Shape(hiss, t => MathF.Min(1f, t / 0.03f) * (t < 0.75f ? 1f : MathF.Max(0f, (1f - t) / 0.25f)));
        return Mix.Layer(Click(seed + 1, 0.03f, 1500f), hiss);
    }

    internal static float[] Squeak()
    {
        // The two halves of the pitch curve meet at 1650 Hz at 0.15 s, so there is no jump; the
        // second half then sinks to 1275 Hz at 0.4 s. Change both together.
        float[] squeak = Synth.Tone(Waveform.Square, 0.4f, t => t < 0.15f ? 900f + 5000f * t : 1650f - 1500f * (t - 0.15f), 0.35f);
        Fx.BandPass(squeak, 1400f, 1.2f);
        return new Adsr(0.01f, 0.05f, 0.8f, 0.1f).Apply(Fx.Gain(squeak, 3f));
    }

    internal static float[] Blare(uint seed)
    {
        // 440 and 554 Hz are about a major third apart, each as a group of three detuned saws.
        float[] blare = Mix.Layer(Synth.Detuned(Waveform.Saw, 1.1f, 440f, 3, 18f), Synth.Detuned(Waveform.Saw, 1.1f, 554f, 3, 18f), Fx.Gain(Synth.Noise(1.1f, seed), 0.1f));
        Fx.Drive(Fx.LowPass(blare, 3500f), 3f);
        return new Adsr(0.01f, 0.1f, 0.85f, 0.2f).Apply(blare);
    }

    // ---- props -----------------------------------------------------------------------------------

    /// <summary>A tape someone left in the school: a toy-piano tune, wobbling as old tape does. 16 bars at 120 bpm.</summary>
    internal static float[] CassetteTune(uint seed)
    {
        var seq = new Sequencer(120f, 16);
        string melody = "C5 E5 G5 E5 F5 - D5 - E5 C5 D5 B4 C5 - - . " +
                        "A4 C5 E5 C5 D5 - B4 - C5 A4 G4 B4 C5 - - . ";
        // The tune has 32 one-beat steps, or 8 bars, so it is written twice to fill the 16. The
        // bass list also has 8 entries and repeats through the modulo, keeping the two in step.
        seq.Pattern(melody + melody, 0f, 1f, Instruments.Pluck, 0.8f, 0.5f);
        string[] bass = { "C3", "F2", "G2", "C3", "A2", "D3", "G2", "C3" };
        for (int bar = 0; bar < 16; bar++)
        {
            string root = bass[bar % bass.Length];
            seq.Note(bar * 4, 1.5f, root, 0.8f, Instruments.Bass, 0.5f);
            seq.Note(bar * 4 + 2, 1.5f, root, 0.6f, Instruments.Bass, 0.4f);
            for (int b = 0; b < 4; b++) seq.Note(bar * 4 + b + 0.5f, 0.1f, 7000f, 0.4f, Instruments.Tick, 0.2f);
            seq.Note(bar * 4, 0.3f, 60f, 0.8f, Instruments.Kick, 0.4f);
        }
        float[] tape = Fx.LowPass(seq.Output, 3200f);
        // 0.75 Hz over the 32 s of the tape is 24 whole cycles, so the wobble is at the same point
        // when the loop starts again.
        Fx.Tremolo(tape, 0.75f, 0.12f);
        // The hiss goes in after the low-pass, since a 3200 Hz cutoff would take away most of this
        // noise above 4000 Hz.
        Mix.Add(tape, Fx.HighPass(Synth.Noise(seq.Seconds, seed), 4000f), 0f, 0.02f);
        return tape;
    }

    /// <summary>An old phone bell: a clapper striking two bells 20 times a second, in two bursts.</summary>
    internal static float[] PhoneBell(uint seed, float seconds)
    {
        float[] ring = Mix.Silence(seconds);
        for (int burst = 0; burst < 2; burst++)
        {
            // Eight strikes 0.05 s apart take 0.4 s, so the second burst follows a gap of 0.15 s.
            // Its last strike starts at 0.9 s and lasts 0.25 s, so a ring needs at least 1.15 s;
            // what is left becomes the pause.
            float start = burst * 0.55f;
            for (int k = 0; k < 8; k++)
            {
                float hz = k % 2 == 0 ? 1250f : 1630f;
                // The overtone at 2.3 times the pitch is not a whole multiple, which makes the
                // strike sound like metal rather than a flute.
                float[] strike = Fx.Shape(Mix.Layer(Synth.Tone(Waveform.Sine, 0.25f, hz), Fx.Gain(Synth.Tone(Waveform.Sine, 0.25f, hz * 2.3f), 0.3f)), t => MathF.Exp(-t * 14f));
                Mix.Add(ring, strike, start + k * 0.05f, 0.5f);
            }
        }
        Mix.Add(ring, Click(seed, 0.02f, 2000f), 0f, 0.2f);
        return Fx.Reverb(ring, 0.4f, 0.2f);
    }

    /// <summary>A wind-up alarm: a hammer on a bell 25 times a second without a pause.</summary>
    internal static float[] AlarmBell(uint seed)
    {
        const float length = 2f;
        float[] ring = Mix.Silence(length);
        var random = new SoundRandom(seed);
        // 50 strikes at 0.04 s fill the 2 s exactly, so the step from the last strike to the first
        // of the next round is the same as the others. Change count, spacing and length together.
        for (int k = 0; k < 50; k++)
        {
            float[] strike = Fx.Shape(Mix.Layer(Synth.Tone(Waveform.Sine, 0.2f, 2100f), Fx.Gain(Synth.Tone(Waveform.Sine, 0.2f, 3350f), 0.5f), Fx.Gain(Synth.Noise(0.2f, seed + (uint)k), 0.1f)), t => MathF.Exp(-t * 25f));
            // Strikes last 0.2 s, so those late in the clip run past its end; wrapping puts that
            // rest at the start, 0.16 s of it for the last strike.
            Mix.AddWrapped(ring, strike, k * 0.04f, random.Range(0.4f, 0.5f));
        }
        return ring;
    }

    /// <summary>A failing tube light: 100 Hz hum (whole cycles, so it loops) with crackle.</summary>
    internal static float[] Buzz(uint seed)
    {
        const float length = 1f;
        float[] hum = Mix.Layer(Fx.LowPass(Synth.Tone(Waveform.Saw, length, 100f), 1500f), Fx.Gain(Synth.Tone(Waveform.Sine, length, 200f), 0.4f));
        float[] crackle = Fx.HighPass(Synth.Noise(length, seed), 3000f);
        float[] gate = Synth.SteppedNoise(length, 25f, seed + 1);
        // A hard gate: the crackle passes unchanged while the stepped noise is above 0.7 and is
        // silent otherwise, which gives bursts at irregular moments.
        for (int i = 0; i < crackle.Length; i++) crackle[i] *= gate[i] > 0.7f ? 1f : 0f;
        return Mix.Add(hum, crackle, 0f, 0.3f);
    }

    // ---- characters ------------------------------------------------------------------------------

    /// <summary>A sleeping giant: a rattling inhale, a slow breath out, a pause. 4 s.</summary>
    internal static float[] Snore(uint seed)
    {
        float[] snore = Mix.Silence(4f);
        float[] inhale = Fx.LowPass(Synth.Noise(1.5f, seed), 700f);
        // A slow swell over the breath multiplied by a 28 Hz flutter between 0.1 and 1, which is
        // the rattle.
        Fx.Shape(inhale, t => MathF.Sin(MathF.PI * t / 1.5f) * (0.55f + 0.45f * MathF.Sin(2f * MathF.PI * 28f * t)));
        Mix.Add(inhale, Fx.Shape(Fx.LowPass(Synth.Tone(Waveform.Saw, 1.5f, 55f, 62f), 400f), t => 0.6f * MathF.Sin(MathF.PI * t / 1.5f)));
        Mix.Add(snore, inhale, 0.1f, 1.2f);
        float[] exhale = Fx.LowPass(Synth.Noise(1.4f, seed + 1), 1200f);
        Fx.Shape(exhale, t => 0.35f * MathF.Sin(MathF.PI * t / 1.4f));
        // The inhale runs from 0.1 to 1.6 s and the exhale from 1.8 to 3.2 s. The 0.8 s left
        // silent is the pause, and it lets the loop meet its quiet start.
        Mix.Add(snore, exhale, 1.8f);
        return snore;
    }

    /// <summary>
    /// Built like Thud but with a lower, louder kick, duller noise and no click, so it reads as
    /// weight on a floor and not as a door.
    /// </summary>
    internal static float[] Stomp(uint seed)
    {
        float[] stomp = Mix.Silence(0.6f);
        Mix.Add(stomp, Instruments.Kick(48f, 0.4f, 1f), 0f, 1.4f);
        Mix.Add(stomp, Fx.Shape(Fx.LowPass(Synth.Noise(0.15f, seed), 900f), t => MathF.Exp(-t * 30f)), 0f, 0.8f);
        return Fx.Reverb(stomp, 0.6f, 0.3f);
    }

    internal static float[] Spit(uint seed)
    {
        float[] spit = Mix.Silence(0.5f);
        Mix.Add(spit, Click(seed, 0.04f, 800f), 0f, 1f);
        float[] spray = Fx.BandPass(Synth.Noise(0.35f, seed + 1), 2500f, 1.5f);
        float[] wet = Synth.SteppedNoise(0.35f, 120f, seed + 2);
        // The factor stays at 0.5 or above, so the spray turns rough without breaking up as the
        // soda's hiss does.
        for (int i = 0; i < spray.Length; i++) spray[i] *= 0.5f + MathF.Abs(wet[i]);
        Mix.Add(spit, Fx.Shape(spray, t => MathF.Exp(-t * 9f)), 0.03f, 2f);
        return spit;
    }

    /// <summary>A servo or motor: a buzzing tone whose pitch wanders slowly.</summary>
    internal static float[] Whirr(uint seed, float seconds, float hz)
    {
        // The pitch makes exactly one 6% wander over the clip and averages hz. The seam holds when
        // hz times seconds is whole: 180 Hz for 2 s is 360 cycles, 95 Hz is 190.
        float[] motor = Synth.Tone(Waveform.Saw, seconds, t => hz * (1f + 0.06f * MathF.Sin(2f * MathF.PI * t / seconds)));
        Fx.LowPass(motor, 1200f);
        Mix.Add(motor, Fx.LowPass(Synth.Noise(seconds, seed), 2500f), 0f, 0.2f);
        // Dividing by the length gives 8 whole cycles of tremolo whatever the length, 4 Hz for a 2
        // s clip, so the volume loops too.
        return Fx.Tremolo(motor, 8f / seconds, 0.2f);
    }

    internal static float[] RobotDeath(uint seed)
    {
        float[] death = Mix.Silence(1.3f);
        float[] zap = Fx.Shape(Mix.Layer(Synth.Tone(Waveform.Square, 0.3f, 1800f, 300f), Synth.Noise(0.3f, seed)), t => MathF.Exp(-t * 8f));
        Mix.Add(death, zap, 0f, 0.7f);
        Mix.Add(death, Fx.Shape(Synth.Tone(Waveform.Square, 0.9f, 880f, 60f, 0.25f), t => 0.5f * MathF.Exp(-t * 2f)), 0.2f);
        // The 0.6 s thud starts at 0.7 s, which is what sets the clip's length of 1.3 s.
        Mix.Add(death, Thud(seed + 1), 0.7f, 0.8f);
        return death;
    }

    /// <summary>A loud little loop from a speaker: chiptune arpeggios over a driving bass. 4 bars at 120 bpm.</summary>
    internal static float[] SpeakerTune()
    {
        var seq = new Sequencer(120f, 4);
        string[][] arps = { new[] { "A4", "C5", "E5", "A5" }, new[] { "F4", "A4", "C5", "F5" }, new[] { "G4", "B4", "D5", "G5" }, new[] { "E4", "G#4", "B4", "E5" } };
        string[] roots = { "A2", "F2", "G2", "E2" };
        for (int bar = 0; bar < 4; bar++)
        {
            // Sixteen quarter-beat notes climb the bar's four-note chord four times; 0.22 beats
            // leaves a small gap between them.
            for (int s = 0; s < 16; s++) seq.Note(bar * 4 + s * 0.25f, 0.22f, arps[bar][s % 4], 0.7f, Instruments.Lead, 0.35f);
            for (int e = 0; e < 8; e++) seq.Note(bar * 4 + e * 0.5f, 0.4f, roots[bar], 0.9f, Instruments.Bass, 0.6f);
            for (int b = 0; b < 4; b++) seq.Note(bar * 4 + b, 0.3f, 60f, 1f, Instruments.Kick, 0.7f);
        }
        // No reverb is added, so there is no tail to fold back and the 8 s of music are returned
        // at their own length.
        return Fx.Drive(seq.Output, 1.5f);
    }

    /// <summary>
    /// Nonsense syllables with a steeply falling inflection over a whine that slides from 600 to 50
    /// Hz; both go through one drive so they distort as a single failing voice.
    /// </summary>
    internal static float[] Garble(uint seed)
    {
        float[] voice = Speech.Say("blaargh glrrk", new Speech.Voice(160f, 0.8f, 0.9f, 0.4f, -0.8f), seed);
        float[] whine = Fx.Shape(Synth.Tone(Waveform.Saw, 1f, 600f, 50f), t => 0.4f * MathF.Exp(-t * 2f));
        return Room(Fx.Drive(Mix.Layer(voice, Fx.LowPass(whine, 2000f)), 3f), 0.3f);
    }

    /// <summary>
    /// A saw climbs three octaves, 120 to 960 Hz, in 1.2 s and grows until 0.8 s. It is padded to 2
    /// s before the A major bells come in at 1.1 s, just ahead of the top, because they ring on
    /// after it ends.
    /// </summary>
    internal static float[] Summon()
    {
        float[] rise = Fx.Shape(Fx.LowPass(Synth.Tone(Waveform.Saw, 1.2f, 120f, 960f), 2500f), t => 0.4f * MathF.Min(1f, t / 0.8f));
        float[] summon = Mix.Pad(rise, 2f);
        foreach (string note in new[] { "A4", "C#5", "E5" }) Mix.Add(summon, Instruments.Bell(Synth.MidiToHz(Sequencer.Midi(note)), 0.8f, 0.6f), 1.1f, 0.4f);
        return Fx.Reverb(summon, 0.8f, 0.35f);
    }

    /// <summary>Water in the pipes: bubbles that rise in pitch over a low rumble, wrapped so the loop has no seam.</summary>
    internal static float[] Gurgle(uint seed, float seconds)
    {
        var random = new SoundRandom(seed);
        float[] water = Fx.LowPass(Synth.SteppedNoise(seconds, 60f, seed), 200f);
        Fx.Gain(water, 0.5f);
        // The count is fixed, not scaled by the length, so shorter clips bubble more densely: 6 a
        // second for 3 s, 18 a second for 1 s.
        for (int b = 0; b < 18; b++)
        {
            float length = random.Range(0.04f, 0.12f), hz = random.Range(250f, 700f);
            float[] bubble = Fx.Shape(Synth.Tone(Waveform.Sine, length, hz, hz * 2.2f), t => MathF.Sin(MathF.PI * t / length));
            // A bubble may start anywhere, even right before the end, and what runs over continues
            // at the start of the loop.
            Mix.AddWrapped(water, bubble, random.Range(0f, seconds), random.Range(0.3f, 0.6f));
        }
        return water;
    }

    /// <summary>
    /// The rush darkens from 2500 to 700 Hz and fades to nothing over the given time, while the
    /// gurgle beneath it is not faded and is left sounding at the end.
    /// </summary>
    internal static float[] Flush(uint seed, float seconds)
    {
        float[] rush = Fx.LowPass(Synth.Noise(seconds, seed), t => 2500f - 1800f * t / seconds);
        Fx.Shape(rush, t => MathF.Min(1f, t / 0.15f) * MathF.Max(0f, 1f - t / seconds));
        return Mix.Layer(rush, Gurgle(seed + 1, seconds));
    }

    /// <summary>
    /// The half-sine window brings it to zero at both ends, so the flush can be joined straight on
    /// without a click.
    /// </summary>
    internal static float[] Bloop() => Fx.Shape(Synth.Tone(Waveform.Sine, 0.25f, 700f, 180f), t => MathF.Sin(MathF.PI * t / 0.25f));

    /// <summary>A baby's yell: "waaah" on a high, wavering pitch; 2.5 s, ending in a breath so it repeats naturally.</summary>
    internal static float[] BabyCry(uint seed)
    {
        float[] cry = Speech.Say("waaaaaaa", new Speech.Voice(430f, 0.55f, 1.4f, 0.2f, 0.1f), seed);
        // A 5 Hz sob that moves the level between 0.85 and 1.15.
        Fx.Shape(cry, t => 1f + 0.15f * MathF.Sin(2f * MathF.PI * 5f * t));
        float[] breath = Fx.Shape(Fx.HighPass(Synth.Noise(0.35f, seed + 1), 1500f), t => 0.15f * MathF.Sin(MathF.PI * t / 0.35f));
        var loop = Mix.Silence(2.5f);
        Mix.Add(loop, cry);
        // The breath ends at 2.4 s, leaving 0.1 s of quiet before the next cry.
        Mix.Add(loop, breath, 2.05f);
        return loop;
    }
}
