using Slate.UI;

namespace HallPass.Core.Managers;


/// <summary>
/// A visible countdown that forces the first wrong answer when it reaches exactly 0. Whoever causes
/// the first wrong, the timer then removes itself.
/// </summary>
public class AutoWrongTimer : Behaviour
{
    public Label? txtTimer;
    /// <summary>Seconds left.</summary>
    public int time = 15;

    protected override void Start()
    {
        Commons.SetInterval(this, Step, 1f);
        Show();
        SignalHub.OnFirstWrong.AddListener(OnFirstWrong);
    }

    protected override void OnDestroy()
    {
        SignalHub.OnFirstWrong.RemoveListener(OnFirstWrong);
        // A label placed outside the timer's object would stay on screen showing its last number.
        if (txtTimer.IsAlive() && !txtTimer!.transform.IsChildOf(transform)) txtTimer.gameObject.SetActive(false);
    }

    private void Step()
    {
        time -= 1;
        Show();
        if (time == 0) GameplayCore.DoWrong();
    }

    private void OnFirstWrong()
    {
        StopAllRoutines();
        Object.Destroy(gameObject);
    }

    private void Show()
    {
        if (txtTimer.IsAlive()) txtTimer!.text = time.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
