namespace Slate.Tests.Audio;

public class AudioSpatialTests
{
    [Theory]
    [InlineData(0f, 1f, 10f, 1f)]
    [InlineData(1f, 1f, 10f, 1f)]
    [InlineData(5.5f, 1f, 10f, 0.5f)]
    [InlineData(7.75f, 1f, 10f, 0.25f)]
    [InlineData(10f, 1f, 10f, 0f)]
    [InlineData(50f, 1f, 10f, 0f)]
    [InlineData(90.5f, 1f, 180f, 0.5f)]
    [InlineData(1.5f, 2f, 2f, 1f)]   // max not above min: a hard edge at min
    [InlineData(2.5f, 2f, 2f, 0f)]
    [InlineData(3f, -1f, 6f, 0.5f)]  // a negative min counts as 0
    public void Attenuation_falls_linearly_from_min_to_max(float distance, float min, float max, float expected) =>
        Assert.Equal(expected, AudioSpatial.Attenuation(distance, min, max), 4);

    [Theory]
    [InlineData(5f, 0f, 0f, 1f)]      // straight to the right
    [InlineData(-5f, 0f, 0f, -1f)]    // straight to the left
    [InlineData(0f, 0f, 5f, 0f)]      // ahead
    [InlineData(0f, 0f, -5f, 0f)]     // behind
    [InlineData(0f, 5f, 0f, 0f)]      // above
    [InlineData(3f, 0f, 3f, 0.70711f)]
    [InlineData(0.5f, 0f, 0f, 0.5f)]  // inside minDistance: pans less
    [InlineData(0f, 0f, 0f, 0f)]      // at the listener
    public void Pan_follows_the_listeners_right_vector(float x, float y, float z, float expected) =>
        Assert.Equal(expected, AudioSpatial.Pan(Vector3.zero, Vector3.right, new Vector3(x, y, z), 1f), 4);

    [Theory]
    [InlineData(0f, 1f, 0f)]      // flat: full gain, centred, however far
    [InlineData(1f, 0f, 1f)]      // positioned: beyond max and to the right
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void Spatial_blend_mixes_flat_and_positioned(float blend, float gain, float pan)
    {
        var listener = new ListenerPose(Vector3.zero, Vector3.right);
        SpatialMix mix = AudioSpatial.Mix(listener, new Vector3(20f, 0f, 0f), blend, 1f, 10f);
        Assert.Equal(gain, mix.gain, 4);
        Assert.Equal(pan, mix.pan, 4);
    }

    [Fact]
    public void Voice_volume_is_muted_clamped_and_attenuated()
    {
        using var host = Testing.HeadlessHost.Create();
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.volume = 0.8f;
        Assert.Equal(0.2f, AudioSpatial.VoiceVolume(source, new SpatialMix(0.5f, 0f), 0.5f), 4);
        source.volume = 3f;
        Assert.Equal(0.5f, AudioSpatial.VoiceVolume(source, new SpatialMix(0.5f, 0f)), 4);
        source.mute = true;
        Assert.Equal(0f, AudioSpatial.VoiceVolume(source, new SpatialMix(1f, 0f)));
    }
}
