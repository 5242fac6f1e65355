namespace HallPass.Content.Sounds;

/// <summary>
/// Speech-like voices without words: a buzzing voice source shaped by three formant filters that
/// glide from vowel to vowel, with hiss and clicks for consonants. A line is written loosely as text;
/// its letters choose vowels and consonants, capitals are stressed (higher and louder), spaces pause.
/// </summary>
public static class Speech
{
    /// <summary>How a character sounds.</summary>
    /// <param name="pitch">Base pitch of the voice in Hz (about 100 for a deep man, 250 for a child).</param>
    /// <param name="rate">Speed: 1 is normal, 2 twice as fast.</param>
    /// <param name="formantShift">Scales the formants: above 1 sounds smaller, below 1 bigger.</param>
    /// <param name="rasp">Noise in the voice in [0, 1]: breathy or rough.</param>
    /// <param name="inflection">Pitch change over the line: negative falls (a statement), positive rises (a question).</param>
    public readonly record struct Voice(float pitch, float rate = 1f, float formantShift = 1f, float rasp = 0.1f, float inflection = -0.2f);

    private readonly record struct Segment(float seconds, float f1, float f2, float f3, float voiced, float hiss, float hissHz, float stress, bool burst);

    public static float[] Say(string line, Voice voice, uint seed)
    {
        List<Segment> segments = Parse(line, voice.rate);
        float total = segments.Sum(s => s.seconds) + 0.05f;
        int n = Synth.Samples(total);
        var output = new float[n];
        var random = new SoundRandom(seed);
        var f1 = new Biquad();
        var f2 = new Biquad();
        var f3 = new Biquad();
        float phase = 0f, jitter = 0f, sf1 = 500f, sf2 = 1500f, sf3 = 2500f, voicedLevel = 0f, hissLevel = 0f, stress = 0f, hissHz = 4000f;
        float hissState = 0f;
        int seg = 0;
        float segEnd = segments.Count > 0 ? segments[0].seconds : 0f;
        float glide = 1f - MathF.Exp(-1f / (0.018f * Synth.Rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            while (seg < segments.Count - 1 && t >= segEnd) { seg++; segEnd += segments[seg].seconds; }
            Segment s = segments.Count > 0 && t < segEnd ? segments[seg] : default;
            float segStart = segEnd - s.seconds;

            // Formants and levels glide, so vowels run into each other as in speech.
            sf1 += ((s.f1 > 0 ? s.f1 : sf1) - sf1) * glide;
            sf2 += ((s.f2 > 0 ? s.f2 : sf2) - sf2) * glide;
            sf3 += ((s.f3 > 0 ? s.f3 : sf3) - sf3) * glide;
            voicedLevel += (s.voiced - voicedLevel) * glide * 1.5f;
            hissLevel += (s.hiss - hissLevel) * glide * 3f;
            stress += (s.stress - stress) * glide * 0.5f;
            if (s.hissHz > 0) hissHz = s.hissHz;
            if ((i & 15) == 0)
            {
                float k = voice.formantShift;
                f1.SetBandPass(sf1 * k, 5f);
                f2.SetBandPass(sf2 * k, 7f);
                f3.SetBandPass(sf3 * k, 9f);
                jitter += (random.Signed() * 0.02f - jitter) * 0.1f;
            }

            float progress = t / total;
            float hz = voice.pitch * (1f + voice.inflection * progress) * (1f + 0.25f * stress + jitter);
            phase += hz / Synth.Rate;
            if (phase >= 1f) phase -= 1f;
            // A glottal buzz: a saw rounded off, plus breath.
            float source = (1f - 2f * phase) * (1f - voice.rasp) + random.Signed() * voice.rasp;
            float voiced = (f1.Process(source) * 1.0f + f2.Process(source) * 0.6f + f3.Process(source) * 0.3f) * voicedLevel;

            float noise = random.Signed();
            hissState += (noise - hissState) * MathF.Min(1f, hissHz / Synth.Rate * 6f);
            float hiss = (noise - hissState * 0.7f) * hissLevel * 0.35f;
            if (s.burst && t - segStart < 0.012f) hiss += noise * 0.8f;

            output[i] = (voiced * 4f + hiss) * (0.7f + 0.3f * stress);
        }
        return output;
    }

    private static List<Segment> Parse(string line, float rate)
    {
        var segments = new List<Segment>();
        float r = MathF.Max(rate, 0.1f);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            float stress = char.IsUpper(c) ? 1f : 0f;
            char l = char.ToLowerInvariant(c);
            Segment s = l switch
            {
                'a' => Vowel(0.13f, 750, 1200, 2600),
                'e' => Vowel(0.11f, 450, 1900, 2600),
                'i' => Vowel(0.10f, 300, 2300, 3000),
                'y' => Vowel(0.08f, 300, 2200, 2900),
                'o' => Vowel(0.13f, 480, 850, 2500),
                'u' => Vowel(0.12f, 340, 750, 2400),
                'w' => Vowel(0.06f, 300, 650, 2200) with { voiced = 0.6f },
                'm' or 'n' => Vowel(0.07f, 260, 1800, 2700) with { voiced = 0.35f },
                'l' or 'r' => Vowel(0.06f, 350, 1100, 2000) with { voiced = 0.6f },
                's' or 'z' or 'c' => Noise(0.09f, 6000, l == 'z' ? 0.3f : 0f),
                'f' or 'v' => Noise(0.07f, 3500, l == 'v' ? 0.3f : 0f),
                'h' => Noise(0.05f, 1500, 0f) with { hiss = 0.5f },
                't' or 'k' or 'p' or 'q' or 'x' => new Segment(0.05f, 0, 0, 0, 0f, 0.15f, 3000, 0f, true),
                'd' or 'g' or 'b' or 'j' => new Segment(0.045f, 300, 1500, 2500, 0.3f, 0.05f, 2000, 0f, true),
                ' ' => new Segment(0.09f, 0, 0, 0, 0f, 0f, 0, 0f, false),
                ',' or '.' or '!' or '?' => new Segment(0.2f, 0, 0, 0, 0f, 0f, 0, 0f, false),
                '-' => new Segment(0.04f, 0, 0, 0, 0f, 0f, 0, 0f, false),
                _ => default,
            };
            if (s.seconds <= 0f) continue;
            // Doubled letters hold the sound.
            float length = s.seconds / r;
            if (i + 1 < line.Length && char.ToLowerInvariant(line[i + 1]) == l && char.IsLetter(c)) { length *= 1.8f; i++; }
            segments.Add(s with { seconds = length, stress = stress });
        }
        return segments;
    }

    private static Segment Vowel(float seconds, float f1, float f2, float f3) => new(seconds, f1, f2, f3, 1f, 0f, 0, 0f, false);

    private static Segment Noise(float seconds, float hz, float voiced) => new(seconds, 0, 0, 0, voiced, 1f, hz, 0f, false);
}
