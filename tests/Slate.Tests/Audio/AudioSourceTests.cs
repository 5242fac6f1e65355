/*
 * Covers the life of an AudioSource without an audio device: its place in the engine's registry,
 * the clip and one-shots it plays, and the pose and master volume it is heard with. Tests create a
 * host, build sources with MakeSource and move the clock with Advance, since playback ends by
 * elapsed time. The registry belongs to the current engine, so the host has to exist before any
 * source is made.
 */
using Slate.Testing;

namespace Slate.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// At 1000 samples per second a sample is a millisecond, so Clip(0.5f) holds 500 silent samples
    /// and lasts half a second.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 1000)], 1000);

    private static AudioSource MakeSource(string name = "src", AudioClip? clip = null)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.clip = clip ?? Clip(1f);
        return source;
    }

    /// <summary>
    /// Compares by reference through the public indexer, so it finds this very source, not an equal
    /// one, and does not rely on registryIndex being right.
    /// </summary>
    private static bool Listed(AudioSource source)
    {
        AudioRegistry registry = AudioRegistry.Of(Engine.Current);
        for (int i = 0; i < registry.Count; i++)
            if (ReferenceEquals(registry[i], source)) return true;
        return false;
    }

    [Fact]
    public void Registry_follows_activation_enabling_and_destruction()
    {
        using var host = HeadlessHost.Create();
        AudioRegistry registry = AudioRegistry.Of(host.Engine);
        AudioSource a = MakeSource("a"), b = MakeSource("b"), c = MakeSource("c");
        Assert.Equal(3, registry.Count);

        b.gameObject.SetActive(false);
        Assert.False(Listed(b), "a source on an inactive object must not be heard");
        Assert.True(Listed(a) && Listed(c), "removing one source lost another");

        a.enabled = false;
        Assert.False(Listed(a), "a disabled source must not be heard");
        b.gameObject.SetActive(true);
        a.enabled = true;
        Assert.Equal(3, registry.Count);

        var parent = new GameObject("parent");
        // Only the parent is switched off here; the source's own object stays active, so the
        // registry must follow activity inherited through the hierarchy.
        c.transform.SetParent(parent.transform);
        parent.SetActive(false);
        Assert.False(Listed(c), "a source under an inactive parent must not be heard");
        parent.SetActive(true);
        Assert.True(Listed(c));

        Object.Destroy(a.gameObject);
        // The destruction is checked after a frame, so the test does not require the source to
        // leave the list at once.
        host.Step();
        Assert.False(Listed(a), "a destroyed source is still listed");
        Assert.Equal(2, registry.Count);
        // Each source stores its own slot. Removals must keep these numbers in step with the list,
        // or a later removal could take out the wrong source.
        for (int i = 0; i < registry.Count; i++) Assert.Equal(i, registry[i].registryIndex);
    }

    [Fact]
    public void Play_restarts_the_clip_and_changes_the_token()
    {
        using var host = HeadlessHost.Create();
        AudioSource source = MakeSource();
        source.Play();
        // The token lets an observer tell a restart from continued playback, as isPlaying is true
        // in both cases.
        int token = source.PlaybackToken;
        host.Advance(0.5f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5f, source.time, 2);

        source.Play();
        Assert.NotEqual(token, source.PlaybackToken);
        Assert.Equal(0f, source.time, 3);
        // 1.4 s after the first Play but only 0.9 s after the second, so a clip still timed from
        // the first start would have ended. A further 0.2 s brings it to 1.1 s, past its
        // one-second length.
        host.Advance(0.9f);
        Assert.True(source.isPlaying, "a restarted clip must play its full length again");
        host.Advance(0.2f);
        Assert.False(source.isPlaying, "a one-second clip played on past its end");
    }

    [Fact]
    public void Stop_cuts_the_clip_and_every_one_shot()
    {
        using var host = HeadlessHost.Create();
        AudioSource source = MakeSource();
        source.Play();
        source.PlayOneShot(Clip(2f, "a"));
        source.PlayOneShot(Clip(2f, "b"), 0.5f);
        Assert.Equal(2, source.OneShots.Count);
        // Serials rise in the order of the calls, which tells two one-shots apart even when they
        // share a clip.
        Assert.True(source.OneShots[1].serial > source.OneShots[0].serial);
        // One-shots play beside the main clip and must not replace it.
        Assert.Equal("clip", source.clip!.name);

        int token = source.PlaybackToken;
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Empty(source.OneShots);
        // Stopping changes the token too, so a token held from before no longer matches.
        Assert.NotEqual(token, source.PlaybackToken);
    }

    [Fact]
    public void Finished_one_shots_are_dropped_at_the_next_one_shot()
    {
        using var host = HeadlessHost.Create();
        AudioSource source = MakeSource();
        source.PlayOneShot(Clip(0.5f, "short"));
        source.PlayOneShot(Clip(3f, "long"));
        host.Advance(1f);
        // At 1 s the half-second shot is over and the three-second one is not. Adding a shot is
        // what clears out the finished ones, so the list is read only after this call.
        source.PlayOneShot(Clip(0.5f, "next"));
        Assert.Equal(new[] { "long", "next" }, source.OneShots.Select(s => s.clip.name));
    }

    [Fact]
    public void An_inactive_source_is_silent_and_deactivation_stops_it()
    {
        using var host = HeadlessHost.Create();
        AudioSource source = MakeSource();
        // Looping rules out the clip running out by itself, so only the deactivation can have
        // stopped it.
        source.loop = true;
        source.Play();
        source.PlayOneShot(Clip(2f));
        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying, "deactivation must stop the clip");
        Assert.Empty(source.OneShots);

        source.Play();
        source.PlayOneShot(Clip(2f));
        Assert.False(source.isPlaying, "Play on an inactive object must be refused");
        Assert.Empty(source.OneShots);

        source.gameObject.SetActive(true);
        Assert.False(source.isPlaying, "reactivation resumed a stopped source");
        // Setting the flag on an active object is not the trigger; the source has to go through an
        // off and on cycle to start.
        source.playOnAwake = true;
        source.gameObject.SetActive(false);
        source.gameObject.SetActive(true);
        Assert.True(source.isPlaying, "play-on-awake must start at activation");
    }

    [Fact]
    public void A_copied_source_shares_no_playback_state()
    {
        using var host = HeadlessHost.Create();
        AudioSource original = MakeSource();
        original.Play();
        original.PlayOneShot(Clip(2f));
        AudioSource copy = Object.Instantiate(original);
        Assert.False(copy.isPlaying);
        Assert.Empty(copy.OneShots);
        // Adding a shot to the copy and still finding one on the original shows that the two do
        // not share a list.
        copy.PlayOneShot(Clip(2f));
        Assert.Single(original.OneShots);
        Assert.True(Listed(copy) && Listed(original));
    }

    [Fact]
    public void Listener_pose_prefers_the_listener_then_the_main_camera_then_the_origin()
    {
        using var host = HeadlessHost.Create();
        AudioRegistry registry = AudioRegistry.Of(host.Engine);
        Assert.Equal(ListenerPose.Origin, registry.GetListenerPose());

        // With no listener present, the object tagged as main camera supplies the pose; the tag
        // alone is enough, as no camera component is added.
        var camera = new GameObject("camera") { tag = AudioRegistry.MainCameraTag };
        camera.transform.position = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), registry.GetListenerPose().position);

        var ears = new GameObject("ears");
        ears.transform.position = new Vector3(10f, 0f, 0f);
        ears.transform.eulerAngles = new Vector3(0f, 90f, 0f); // facing +x, so the right ear points to -z
        AudioListener listener = ears.AddComponent<AudioListener>();
        ListenerPose pose = registry.GetListenerPose();
        Assert.Equal(new Vector3(10f, 0f, 0f), pose.position);
        Assert.True(pose.right == new Vector3(0f, 0f, -1f), $"right ear points along {pose.right}, not -z");
        // The sound is 5 units along -z from the ears, the same direction as the right ear, so the
        // pan is fully right at 1.
        Assert.Equal(1f, AudioSpatial.Pan(pose.position, pose.right, new Vector3(10f, 0f, -5f), 1f), 4);

        // The fallbacks are undone one by one: without the listener the camera's position returns,
        // and without the camera the origin does. The pose is thus worked out from what is active
        // now.
        listener.enabled = false;
        Assert.Equal(new Vector3(1f, 2f, 3f), registry.GetListenerPose().position);
        camera.SetActive(false);
        Assert.Equal(ListenerPose.Origin, registry.GetListenerPose());
    }

    [Fact]
    public void Master_volume_is_the_listener_volume_clamped()
    {
        using var host = HeadlessHost.Create();
        // The static property acts on the current engine, so the value is read back through the
        // host; 2 is above the range and comes back as 1.
        AudioListener.volume = 0f;
        Assert.Equal(0f, host.Engine.MasterVolume);
        AudioListener.volume = 2f;
        Assert.Equal(1f, AudioListener.volume);
    }
}
