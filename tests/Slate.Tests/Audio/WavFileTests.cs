/*
 * Checks that WavFile turns clips into wave bytes and back, in memory with Encode and Decode and
 * on disk with Write and Read, and that Decode refuses other input.
 */
namespace Slate.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void A_clip_survives_a_round_trip_within_one_step_and_out_of_range_samples_are_clamped()
    {
        float[] samples = { 0f, 0.5f, -0.5f, 1f, -1f, 1.7f, -3f, float.NaN, 0.25f, -0.125f };
        var clip = new AudioClip("c", samples, 22050, 2);
        byte[] file = WavFile.Encode(clip);
        // A 44-byte header and two bytes per sample: 10 samples give 64 bytes.
        Assert.Equal(44 + samples.Length * 2, file.Length);

        AudioClip back = WavFile.Decode(file, "c");
        Assert.Equal(22050, back.frequency);
        Assert.Equal(2, back.channels);
        // 1.7 and -3 are clamped to 1 and -1, and NaN is stored as silence. The tolerance of
        // 1/16384 is two units of 1/32768, which leaves room for 16-bit rounding.
        float[] expected = { 0f, 0.5f, -0.5f, 1f, -1f, 1f, -1f, 0f, 0.25f, -0.125f };
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(back.Samples[i] - expected[i]) <= 1f / 16384f, $"sample {i}: {back.Samples[i]} for {expected[i]}");
    }

    [Fact]
    public void Write_then_read_gives_the_clip_under_the_files_name()
    {
        // A fresh folder for each run keeps parallel runs apart and lets the finally block delete
        // all of it.
        string dir = Path.Combine(Path.GetTempPath(), "wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "beep.wav");
            WavFile.Write(path, new AudioClip("x", new float[300], 8000));
            AudioClip read = WavFile.Read(path);
            Assert.Equal("beep", read.name);
            Assert.Equal(300, read.samples);
            Assert.False(File.Exists(path + ".tmp"), "the temporary file was left behind");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Three stages of refusal: no bytes, twelve bytes without the RIFF mark, and a proper
    /// RIFF/WAVE opening with no chunks after it.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Anything_but_a_wave_file_is_refused_clearly(byte[] file) =>
        Assert.Throws<InvalidDataException>(() => WavFile.Decode(file, "bad"));
}
