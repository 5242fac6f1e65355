using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Slate.Raylib;

/// <summary>
/// Plays the engine's sound sources through Raylib. The engine decides what plays (its own clock keeps
/// is-playing); this device mirrors that once a frame, after rendering: it watches each live source's
/// playback token and one-shot list and starts, restarts or stops device voices to match.
/// Short clips are uploaded once as a <see cref="Sound"/> and played through aliases (one per source,
/// more for one-shots, pooled), so many sources can play one clip. Looping and long clips stream as
/// <see cref="Music"/> from an in-memory WAVE image, which loops without a gap.
/// With no sound device the device stays silent and says so once in the log.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IEngineSystem, IDisposable
{
    /// <summary>Clips at least this long stream instead of being decoded whole into device memory.</summary>
    public const float StreamFromSeconds = 10f;
    private const int IdleAliasesPerClip = 8;
    private const float MinPitch = 0.01f;

    private enum DeviceState { NotStarted, Ready, Silent, Closed }

    private readonly Dictionary<AudioClip, ClipAsset> assets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private readonly Stack<Voice> spareVoices = new();
    private DeviceState state;
    private int frame;

    /// <summary>True once the sound device opened; false before the first frame and when there is none.</summary>
    public bool IsAudible => state == DeviceState.Ready;

    /// <summary>Sources the device is following (live sources seen at the last frame).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Device sounds and streams playing right now, one-shots included; for diagnostics.</summary>
    public int PlayingCount
    {
        get
        {
            if (state != DeviceState.Ready) return 0;
            int n = 0;
            foreach (Voice voice in voices.Values)
            {
                if (voice.main == MainKind.Music && RL.IsMusicStreamPlaying(voice.music)) n++;
                else if (voice.main == MainKind.Sound && RL.IsSoundPlaying(voice.alias)) n++;
                foreach (ShotVoice shot in voice.shots)
                    if (RL.IsSoundPlaying(shot.alias)) n++;
            }
            return n;
        }
    }

    public void Update(Engine engine)
    {
        if (state == DeviceState.NotStarted) Open(engine);
        if (state != DeviceState.Ready) return;

        frame++;
        RL.SetMasterVolume(Math.Clamp(engine.MasterVolume, 0f, 1f));
        AudioRegistry registry = AudioRegistry.Of(engine);
        ListenerPose listener = registry.GetListenerPose();
        AudioMixer mixer = AudioMixer.Of(engine);
        double now = engine.Clock.UnscaledTimeExact;

        for (int i = 0; i < registry.Count; i++)
        {
            AudioSource source = registry[i];
            if (!voices.TryGetValue(source, out Voice? voice))
            {
                voice = spareVoices.Count > 0 ? spareVoices.Pop() : new Voice();
                voices.Add(source, voice);
            }
            voice.seenFrame = frame;
            Sync(voice, source, listener, mixer, now);
        }

        foreach (KeyValuePair<AudioSource, Voice> pair in voices)
            if (pair.Value.seenFrame != frame) gone.Add(pair.Key);
        for (int i = 0; i < gone.Count; i++)
        {
            Voice voice = voices[gone[i]];
            voices.Remove(gone[i]);
            Silence(voice);
            spareVoices.Push(voice);
        }
        gone.Clear();
    }

    private void Open(Engine engine)
    {
        try
        {
            RL.InitAudioDevice();
            state = RL.IsAudioDeviceReady() ? DeviceState.Ready : DeviceState.Silent;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            state = DeviceState.Silent;
        }
        if (state == DeviceState.Silent)
        {
            Log.Info("No sound device could be opened: the game runs silent.");
            return;
        }
        // Joined as a system so the engine's shutdown releases the device even if nobody disposes it.
        if (engine.GetSystem<RaylibAudioDevice>() is null) engine.AddSystem(this);
    }

    // ---- one source ------------------------------------------------------------------------------

    private void Sync(Voice voice, AudioSource source, ListenerPose listener, AudioMixer mixer, double now)
    {
        SpatialMix mix = AudioSpatial.Mix(listener, source, mixer);
        float pan = 0.5f - 0.5f * mix.pan; // Raylib's pan is the left channel's share: 1 is hard left
        float pitch = MathF.Max(source.pitch, MinPitch);

        SyncMain(voice, source);
        if (voice.main != MainKind.None)
        {
            float volume = AudioSpatial.VoiceVolume(source, mix);
            if (voice.main == MainKind.Music)
            {
                Music music = voice.music;
                music.Looping = source.loop;
                voice.music = music;
                RL.SetMusicVolume(music, volume);
                RL.SetMusicPan(music, pan);
                RL.SetMusicPitch(music, pitch);
                RL.UpdateMusicStream(music);
            }
            else
            {
                RL.SetSoundVolume(voice.alias, volume);
                RL.SetSoundPan(voice.alias, pan);
                RL.SetSoundPitch(voice.alias, pitch);
            }
        }

        SyncOneShots(voice, source, now, mix, pan, pitch);
    }

    private void SyncMain(Voice voice, AudioSource source)
    {
        AudioClip? clip = source.clip;
        bool wanted = source.isPlaying && clip is not null;
        bool restart = source.PlaybackToken != voice.token
            || !ReferenceEquals(clip, voice.mainAsset?.clip)
            || (voice.mainAsset is not null && voice.mainAsset.version != voice.mainAsset.clip.Version);
        voice.token = source.PlaybackToken;
        if (restart)
        {
            StopMain(voice);
            voice.mainDone = false;
        }
        if (!wanted || clip is null)
        {
            StopMain(voice);
            return;
        }

        if (voice.main == MainKind.None)
        {
            // Once per play: a clip the device finished (or could not open) waits for the next Play.
            if (!voice.mainDone) StartMain(voice, source, clip);
            voice.mainDone = voice.main == MainKind.None;
            return;
        }
        bool deviceDone = voice.main == MainKind.Music ? !RL.IsMusicStreamPlaying(voice.music) : !RL.IsSoundPlaying(voice.alias);
        if (!deviceDone) return;
        // A source switched to loop after it started: play the clip again when the device finishes it.
        if (source.loop)
        {
            if (voice.main == MainKind.Music) RL.PlayMusicStream(voice.music);
            else RL.PlaySound(voice.alias);
        }
        else
        {
            StopMain(voice);
            voice.mainDone = true;
        }
    }

    private void StartMain(Voice voice, AudioSource source, AudioClip clip)
    {
        ClipAsset asset = Asset(clip);
        if (asset.empty) return;
        voice.mainAsset = asset;
        if (source.loop || clip.length >= StreamFromSeconds)
        {
            voice.music = asset.OpenMusic();
            if (!RL.IsMusicValid(voice.music))
            {
                voice.mainAsset = null;
                Log.Error("Cannot stream the clip " + clip.name + " on the sound device.");
                return;
            }
            voice.main = MainKind.Music;
            RL.PlayMusicStream(voice.music);
            // The source may have started before this device first saw it (its first frame).
            float at = source.time;
            if (at > 0.05f) RL.SeekMusicStream(voice.music, at);
        }
        else
        {
            voice.alias = asset.RentAlias();
            voice.main = MainKind.Sound;
            RL.PlaySound(voice.alias);
        }
    }

    private static void StopMain(Voice voice)
    {
        ClipAsset? asset = voice.mainAsset;
        if (asset is null) return;
        if (voice.main == MainKind.Music)
        {
            RL.StopMusicStream(voice.music);
            RL.UnloadMusicStream(voice.music);
        }
        else if (voice.main == MainKind.Sound)
        {
            asset.ReturnAlias(voice.alias);
        }
        voice.main = MainKind.None;
        voice.mainAsset = null;
    }

    private void SyncOneShots(Voice voice, AudioSource source, double now, SpatialMix mix, float pan, float pitch)
    {
        IReadOnlyList<AudioOneShot> wanted = source.OneShots;
        List<ShotVoice> shots = voice.shots;

        // A shot ends when the device finished it or the engine no longer lists it (Stop, deactivation).
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            ShotVoice shot = shots[i];
            if (!Listed(wanted, shot.serial) || !RL.IsSoundPlaying(shot.alias))
            {
                shot.asset.ReturnAlias(shot.alias);
                shots.RemoveAt(i);
            }
        }

        float rate = MathF.Max(source.pitch, MinPitch);
        for (int i = 0; i < wanted.Count; i++)
        {
            AudioOneShot want = wanted[i];
            if (want.serial <= voice.lastShotSerial) continue;
            voice.lastShotSerial = want.serial;
            if ((now - want.startedAt) * rate >= want.clip.length) continue; // over before we saw it
            ClipAsset asset = Asset(want.clip);
            if (asset.empty) continue;
            Sound alias = asset.RentAlias();
            shots.Add(new ShotVoice(alias, asset, want.serial, want.volumeScale));
            RL.PlaySound(alias);
        }

        for (int i = 0; i < shots.Count; i++)
        {
            ShotVoice shot = shots[i];
            RL.SetSoundVolume(shot.alias, AudioSpatial.VoiceVolume(source, mix, shot.volumeScale));
            RL.SetSoundPan(shot.alias, pan);
            RL.SetSoundPitch(shot.alias, pitch);
        }
    }

    private static bool Listed(IReadOnlyList<AudioOneShot> shots, long serial)
    {
        for (int i = 0; i < shots.Count; i++)
            if (shots[i].serial == serial) return true;
        return false;
    }

    private static void Silence(Voice voice)
    {
        StopMain(voice);
        foreach (ShotVoice shot in voice.shots) shot.asset.ReturnAlias(shot.alias);
        voice.shots.Clear();
        voice.token = int.MinValue;
        voice.mainDone = false;
        voice.lastShotSerial = 0;
    }

    // ---- clips -----------------------------------------------------------------------------------

    /// <summary>The uploaded form of a clip; a clip whose samples changed is uploaded again once nothing plays the old data.</summary>
    private ClipAsset Asset(AudioClip clip)
    {
        if (assets.TryGetValue(clip, out ClipAsset? asset))
        {
            if (asset.version == clip.Version) return asset;
            Retire(asset);
        }
        asset = new ClipAsset(clip);
        assets[clip] = asset;
        return asset;
    }

    /// <summary>Stops everything still playing <paramref name="asset"/>'s data, then frees it.</summary>
    private void Retire(ClipAsset asset)
    {
        foreach (Voice voice in voices.Values)
        {
            if (ReferenceEquals(voice.mainAsset, asset)) StopMain(voice);
            for (int i = voice.shots.Count - 1; i >= 0; i--)
            {
                if (!ReferenceEquals(voice.shots[i].asset, asset)) continue;
                asset.ReturnAlias(voice.shots[i].alias);
                voice.shots.RemoveAt(i);
            }
        }
        assets.Remove(asset.clip);
        asset.Dispose();
    }

    // ---- shutdown --------------------------------------------------------------------------------

    void IEngineSystem.OnShutdown() => Dispose();

    /// <summary>Stops every voice, frees every sound, stream and sample buffer, and closes the device.</summary>
    public void Dispose()
    {
        if (state == DeviceState.Closed) return;
        bool open = state == DeviceState.Ready;
        state = DeviceState.Closed;
        if (!open) return;
        foreach (Voice voice in voices.Values) Silence(voice);
        voices.Clear();
        foreach (ClipAsset asset in assets.Values) asset.Dispose();
        assets.Clear();
        RL.CloseAudioDevice();
    }

    // ---- bookkeeping -----------------------------------------------------------------------------

    private enum MainKind { None, Sound, Music }

    private sealed class Voice
    {
        public int seenFrame;
        public bool mainDone;
        public int token = int.MinValue;
        public MainKind main;
        public ClipAsset? mainAsset;
        public Sound alias;
        public Music music;
        public long lastShotSerial;
        public readonly List<ShotVoice> shots = new();
    }

    private readonly record struct ShotVoice(Sound alias, ClipAsset asset, long serial, float volumeScale);

    private sealed class ClipAsset : IDisposable
    {
        public readonly AudioClip clip;
        public readonly int version;
        public readonly bool empty;
        private Sound sound;
        private bool hasSound;
        private byte* wav;
        private int wavLength;
        private readonly Stack<Sound> idle = new();

        public ClipAsset(AudioClip clip)
        {
            this.clip = clip;
            version = clip.Version;
            empty = clip.samples == 0;
        }

        public Sound RentAlias()
        {
            if (idle.Count > 0) return idle.Pop();
            if (!hasSound) Upload();
            return RL.LoadSoundAlias(sound);
        }

        public void ReturnAlias(Sound alias)
        {
            RL.StopSound(alias);
            if (idle.Count < IdleAliasesPerClip) idle.Push(alias);
            else RL.UnloadSoundAlias(alias);
        }

        /// <summary>A fresh stream over the clip's WAVE image; the image stays alive as long as this asset.</summary>
        public Music OpenMusic()
        {
            if (wav is null)
            {
                wavLength = WavFile.EncodedLength(clip);
                wav = (byte*)NativeMemory.Alloc((nuint)wavLength);
                WavFile.Encode(clip, new Span<byte>(wav, wavLength));
            }
            ReadOnlySpan<byte> type = ".wav\0"u8;
            fixed (byte* t = type) return RL.LoadMusicStreamFromMemory((sbyte*)t, wav, wavLength);
        }

        private void Upload()
        {
            int count = clip.Samples.Length;
            short* pcm = (short*)NativeMemory.Alloc((nuint)count, sizeof(short));
            try
            {
                WavFile.ToPcm16(clip.Samples, new Span<short>(pcm, count));
                var wave = new Wave
                {
                    SampleCount = (uint)clip.samples,
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.channels,
                    Data = pcm,
                };
                sound = RL.LoadSoundFromWave(wave);
                hasSound = true;
            }
            finally { NativeMemory.Free(pcm); }
        }

        public void Dispose()
        {
            while (idle.Count > 0) RL.UnloadSoundAlias(idle.Pop());
            if (hasSound) RL.UnloadSound(sound);
            hasSound = false;
            if (wav is not null) NativeMemory.Free(wav);
            wav = null;
        }
    }
}
