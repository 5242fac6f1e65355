using HallPass.Configs;
using HallPass.Core.Managers;

namespace HallPass.Core.Others;

/// <summary>A sign that shows red until the collection is complete, then blue.</summary>
public class ExitSign : Behaviour
{
    private static readonly GameDesign DefaultDesign = new();

    public GameObject? redSign;
    public GameObject? blueSign;

    protected override void Start()
    {
        SignalHub.OnNotebookCollected.AddListener(OnNoteCollected);
        OnNoteCollected();
    }

    protected override void OnDestroy() => SignalHub.OnNotebookCollected.RemoveListener(OnNoteCollected);

    private void OnNoteCollected()
    {
        // Exactly the total: a count past it (never reached in play) shows red again.
        bool complete = GameplayCore.CollectedNotebookCount == (GameDesign.Instance ?? DefaultDesign).TotalNotebookCount;
        if (blueSign.IsAlive()) blueSign!.SetActive(complete);
        if (redSign.IsAlive()) redSign!.SetActive(!complete);
    }
}
