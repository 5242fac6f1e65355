/*
 * Checks how the mixer's settings reach the volume of a source, and when the registry's Played
 * event is raised. Both helpers are fetched with Of(Engine.Current), so a host must be created
 * first in each test.
 */
using Slate.Testing;

namespace Slate.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void Tag_volumes_reach_their_own_sources_and_the_rest_follow_the_other_volume()
    {
        using var host = HeadlessHost.Create();
        AudioSource music = new GameObject("Music") { tag = "Music" }.AddComponent<AudioSource>();
        AudioSource door = new GameObject("Door").AddComponent<AudioSource>();
        AudioSource voice = new GameObject("Voice") { tag = "Player" }.AddComponent<AudioSource>();
        music.volume = door.volume = voice.volume = 0.8f;
        AudioMixer mixer = AudioMixer.Of(Engine.Current);
        mixer.master = 0.5f;
        mixer.SetTagVolume("Music", 0.25f);
        mixer.otherVolume = 0.75f;

        // Combines source volume, master and tag or other volume the way a voice would be heard;
        // everything sits at the origin, so distance takes nothing away.
        float Heard(AudioSource s) => AudioSpatial.VoiceVolume(s, AudioSpatial.Mix(ListenerPose.Origin, s, mixer));
        // Expected 0.1 for the music and 0.3 for the others: "Player" is a tag without a volume of
        // its own, so it falls back to otherVolume.
        Assert.Equal(0.8f * 0.5f * 0.25f, Heard(music), 4);
        Assert.Equal(0.8f * 0.5f * 0.75f, Heard(door), 4);
        Assert.Equal(0.8f * 0.5f * 0.75f, Heard(voice), 4);

        mixer.master = 3f;
        mixer.otherVolume = float.NaN;
        // 3 is clamped to 1, and NaN becomes 1 instead of spreading into later products.
        Assert.Equal((1f, 1f), (mixer.master, mixer.otherVolume));
        Assert.Same(mixer, AudioMixer.Of(Engine.Current));
    }
}

public class AudioPlayedHookTests
{
    [Fact]
    public void Every_start_of_a_clip_is_reported_once_whoever_started_it()
    {
        using var host = HeadlessHost.Create();
        var heard = new List<string>();
        AudioRegistry.Of(Engine.Current).Played += (source, clip) => heard.Add(source.gameObject.name + ":" + clip.name);
        AudioClip loop = new("hum", new float[2205], 22050), shot = new("creak", new float[2205], 22050);

        var go = new GameObject("Notebook");
        // Inactive while it is set up, so the clip and playOnAwake are in place when activation
        // starts the source.
        go.SetActive(false);
        AudioSource source = go.AddComponent<AudioSource>();
        source.clip = loop;
        source.playOnAwake = true;
        go.SetActive(true);
        source.PlayOneShot(shot);
        source.Play();
        source.PlayOneShot(null);
        source.enabled = false;
        source.PlayOneShot(shot); // a disabled source plays nothing, so reports nothing
        Assert.Equal(new[] { "Notebook:hum", "Notebook:creak", "Notebook:hum" }, heard);
    }
}
