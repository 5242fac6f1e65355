/*
 * Checks the bank of synthesised sounds: that it holds the names in Required, that its clips are
 * well formed and quick to build, that loops join smoothly, and that recorded voice files can
 * replace spoken lines. Required is a hand-kept list for the presence test, while the quality and
 * seam tests walk SoundBank.Names, so a newly added sound is checked there without editing this
 * class. Each test that needs clips makes its own bank.
 */
using System.Diagnostics;
using HallPass.Content.Sounds;
using Slate;
using Xunit.Abstractions;

namespace HallPass.Tests.Content.Sounds;

public class SoundBankTests
{
    private readonly ITestOutputHelper output;

    public SoundBankTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Every sound the game's components and rules ask for.</summary>
    public static IEnumerable<string> Required()
    {
        yield return SoundNames.OpenDoor;
        yield return SoundNames.JumpScare;
        yield return SoundNames.FirstWrong;
        yield return SoundNames.ItemCollected;
        yield return SoundNames.MenuMusic;
        yield return SoundNames.LevelMusic;
        yield return SoundNames.DoorOpen;
        yield return SoundNames.DoorClose;
        yield return SoundNames.NotebookLoop;
        yield return SoundNames.NotebookDisappear;
        yield return SoundNames.NotebookScream;
        // The other yields come to 50, five of them from the jump-time loop, so the 60 distinct
        // names expected below need at least ten item identities here.
        foreach (string item in SoundNames.ItemIdentities) yield return SoundNames.ItemUse(item);
        yield return SoundNames.CassetteMusic;
        yield return SoundNames.PhoneRing;
        yield return SoundNames.AlarmRing;
        yield return SoundNames.LampBuzz;
        yield return SoundNames.TarvelIdle;
        yield return SoundNames.TarvelStepMove;
        yield return SoundNames.PrincipalNoRunning;
        yield return SoundNames.PrincipalNoEnter;
        yield return SoundNames.PrincipalNoEat;
        yield return SoundNames.PrincipalCatched;
        yield return SoundNames.PlaytimePlay;
        yield return SoundNames.PlaytimeSad;
        for (int i = 1; i <= 5; i++) yield return SoundNames.PlaytimeJumpTime(i);
        yield return SoundNames.FirstPrizeSee;
        yield return SoundNames.FirstPrizeCum;
        yield return SoundNames.FirstPrizeHug;
        yield return SoundNames.CrafterGiggle;
        yield return SoundNames.BullyTaunt;
        yield return SoundNames.BeanSpit;
        yield return SoundNames.NerdEh;
        yield return SoundNames.NerdLaugh;
        yield return SoundNames.GrannyRingRing;
        yield return SoundNames.GrannyGood;
        yield return SoundNames.GrannyBad;
        yield return SoundNames.CameraManWhirr;
        yield return SoundNames.CameraManDie;
        yield return SoundNames.SpeakerManMusic;
        yield return SoundNames.SpeakerManScreaming;
        yield return SoundNames.SpeakerManDie;
        yield return SoundNames.SpeakerManSummon;
        yield return SoundNames.ToiletManIdle;
        yield return SoundNames.ToiletManInteract;
        yield return SoundNames.ToiletManQuit;
        yield return SoundNames.BabyYell;
        yield return SoundNames.PetHappy;
    }

    [Fact]
    public void Every_required_sound_is_in_the_bank_once()
    {
        string[] required = Required().ToArray();
        // Counting distinct names catches a constant that repeats another's text. A new name in
        // Required or a new item identity means raising this number.
        Assert.Equal(60, required.Distinct().Count());
        string[] missing = required.Where(n => !SoundBank.Contains(n)).ToArray();
        Assert.True(missing.Length == 0, "missing sounds: " + string.Join(", ", missing));
        Assert.Equal(SoundBank.Names.Count, SoundBank.Names.Distinct().Count());
    }

    [Fact]
    public void Every_sound_builds_clean_and_the_whole_bank_builds_quickly()
    {
        var timer = Stopwatch.StartNew();
        var bank = new SoundBank();
        bank.BuildAll();
        timer.Stop();
        output.WriteLine($"Built {SoundBank.Names.Count} sounds in {timer.Elapsed.TotalMilliseconds:0} ms.");

        // Faults are gathered rather than asserted one by one, so a single run reports each bad
        // clip with its numbers.
        var faults = new List<string>();
        foreach (string name in SoundBank.Names)
        {
            AudioClip clip = bank.Get(name);
            float[] s = clip.Samples;
            if (clip.frequency != Synth.Rate || clip.channels != 1) faults.Add($"{name}: {clip.frequency} Hz, {clip.channels} channels");
            // An empty clip must leave the loop here, because Average throws on an empty sequence
            // and s[0] would be out of range. A clip over 40 s takes the same exit, so its later
            // checks are skipped.
            if (s.Length == 0 || clip.length > 40f) { faults.Add($"{name}: {clip.length:0.00} s long"); continue; }
            if (s.Any(x => !float.IsFinite(x))) faults.Add($"{name}: not a number in the samples");
            float peak = Mix.Peak(s), rms = Mix.Rms(s);
            if (peak > 0.9f) faults.Add($"{name}: peak {peak:0.000} above 0.9");
            // Peak alone would pass a clip that is one click in silence, so the RMS has to reach
            // 0.01 as well.
            if (rms < 0.01f) faults.Add($"{name}: nearly silent (rms {rms:0.0000})");
            double mean = s.Average(x => (double)x);
            if (Math.Abs(mean) > 0.005) faults.Add($"{name}: DC offset {mean:0.0000}");
            // Playback goes from silence to the first sample and from the last back to silence, so
            // both ends must lie within 0.01 of zero to avoid a click.
            if (MathF.Abs(s[0]) > 0.01f || MathF.Abs(s[^1]) > 0.01f) faults.Add($"{name}: ends at {s[0]:0.000} / {s[^1]:0.000}, not near zero");
            output.WriteLine($"{name,-28} {clip.length,6:0.00} s  peak {peak:0.000}  rms {rms:0.000}{(SoundBank.IsLoop(name) ? "  loop" : "")}");
        }
        // The faults are asserted before the time, so a slow build does not hide a bad clip.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(timer.Elapsed.TotalSeconds < 3, $"building the bank took {timer.Elapsed.TotalMilliseconds:0} ms");
    }

    [Theory]
    [InlineData(SoundNames.MenuMusic, 20f, 40f)]
    [InlineData(SoundNames.LevelMusic, 20f, 40f)]
    [InlineData(SoundNames.CassetteMusic, 30f, 40f)]
    public void Music_is_long_and_loops(string name, float min, float max)
    {
        AudioClip clip = new SoundBank().Get(name);
        Assert.InRange(clip.length, min, max);
        Assert.True(SoundBank.IsLoop(name));
    }

    [Fact]
    public void Loops_have_no_jump_at_the_seam()
    {
        var bank = new SoundBank();
        foreach (string name in SoundBank.Names.Where(SoundBank.IsLoop))
        {
            float[] s = bank.Get(name).Samples;
            // The step from the last sample back to the first is no bigger than the clip's own larger steps.
            float seam = MathF.Abs(s[0] - s[^1]);
            // Despite its name this becomes the largest step between neighbouring samples, not an
            // average. With a largest step of 0.08, a seam of 0.05 passes and one of 0.09 fails.
            float typical = 0f;
            for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typical + 1e-4f, $"{name}: seam step {seam:0.0000}, largest step inside {typical:0.0000}");
        }
    }

    [Fact]
    public void Building_is_deterministic_and_cached()
    {
        var a = new SoundBank();
        var b = new SoundBank();
        // Two separate banks are compared by sample values, which would differ if the synthesis
        // drew on unseeded random numbers.
        Assert.Equal(a.Get(SoundNames.PrincipalNoRunning).Samples, b.Get(SoundNames.PrincipalNoRunning).Samples);
        Assert.Same(a.Get(SoundNames.JumpScare), a.Get(SoundNames.JumpScare));
        Assert.NotEqual(a.Get(SoundNames.PlaytimeJumpTime(1)).Samples, a.Get(SoundNames.PlaytimeJumpTime(2)).Samples);
    }

    [Fact]
    public void An_unknown_name_is_refused_by_name()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => new SoundBank().Get("Nobody.nothing"));
        Assert.Contains("Nobody.nothing", e.Message);
    }

    [Fact]
    public void A_rendered_voice_file_replaces_a_spoken_line_and_a_broken_one_falls_back()
    {
        // A fresh GUID in the folder name keeps parallel or aborted runs from seeing each other's
        // files.
        string folder = Path.Combine(Path.GetTempPath(), "voices-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // 11025 samples at 22050 Hz make 0.5 s, which is the lower bound for the voiced clip
            // below.
            var tone = new float[11025];
            for (int i = 0; i < tone.Length; i++) tone[i] = 0.3f * MathF.Sin(i * 0.05f);
            WavFile.Write(Path.Combine(folder, SoundNames.PrincipalNoEat + ".wav"), new AudioClip("x", tone, 22050));
            // The text has no wave header, so it cannot be read as audio and the bank has to use
            // its own synthesised line.
            File.WriteAllText(Path.Combine(folder, SoundNames.PrincipalNoEnter + ".wav"), "not a wave file");
            // A valid file, but under the name of a sound that is not speech: the bank must leave
            // it unused.
            WavFile.Write(Path.Combine(folder, SoundNames.JumpScare + ".wav"), new AudioClip("x", tone, 22050));

            var bank = new SoundBank(folder);
            // A bank without a folder gives the reference clips; comparing samples works because
            // building is deterministic.
            var synthesised = new SoundBank();
            AudioClip voiced = bank.Get(SoundNames.PrincipalNoEat);
            Assert.InRange(voiced.length, 0.5f, 1f); // the file and a short room tail
            Assert.True(Mix.Peak(voiced.Samples) <= 0.9f);
            Assert.Equal(synthesised.Get(SoundNames.PrincipalNoEnter).Samples, bank.Get(SoundNames.PrincipalNoEnter).Samples);
            Assert.Equal(synthesised.Get(SoundNames.JumpScare).Samples, bank.Get(SoundNames.JumpScare).Samples); // not a spoken line
        }
        finally { Directory.Delete(folder, true); }
    }
}
