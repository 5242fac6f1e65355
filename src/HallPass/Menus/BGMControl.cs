using HallPass.Core;
using HallPass.Core.DataStorages;
using Slate.Storage;
using Slate.Tweening;

namespace HallPass.Menus;

/// <summary>
/// The music player: follows the music switch at once and, where asked, fades the music out at the
/// first wrong answer it hears. Its source carries <see cref="MusicTag"/>, so muting sound effects leaves it alone.
/// </summary>
public class BGMControl : Behaviour
{
    /// <summary>The tag of music sources; untagged sources are the sound effects.</summary>
    public const string MusicTag = "Music";
    public const string MuteBGMKey = PreferenceKeys.MuteBGM;
    /// <summary>Scaled seconds of the fade at the first wrong answer.</summary>
    public const float WrongFade = 1f;

    public AudioSource? bgm;
    public bool fadeOnWrong;

    private bool listensForWrong;

    protected override void Start()
    {
        OnBGMChange();
        SignalHub.OnBGMSwitch.AddListener(OnBGMChange);
        if (!fadeOnWrong) return;
        SignalHub.OnWrong.AddListener(OnWrong);
        listensForWrong = true;
    }

    protected override void OnDestroy()
    {
        SignalHub.OnBGMSwitch.RemoveListener(OnBGMChange);
        if (listensForWrong) SignalHub.OnWrong.RemoveListener(OnWrong);
        listensForWrong = false;
    }

    /// <summary>The music source is enabled exactly while music is not switched off.</summary>
    public void OnBGMChange()
    {
        if (bgm.IsAlive()) bgm!.enabled = CheckedPreferences.Switch(MuteBGMKey) != 1;
    }

    public void OnWrong()
    {
        SignalHub.OnWrong.RemoveListener(OnWrong);
        listensForWrong = false;
        if (!bgm.IsAlive()) return;
        AudioSource source = bgm!;
        source.DOFade(0f, WrongFade).OnComplete(source.Stop);
    }
}
