using HallPass.Core.Interactings;

namespace HallPass.Core.UI;

/// <summary>The notebook pad: the dexterity mini-game a notebook opens before it can be collected.</summary>
public class YouCanThinkPad : Behaviour
{
    /// <summary>The pad of the scene; set before its first frame.</summary>
    public static YouCanThinkPad? Instance { get; private set; }

    /// <summary>The notebook that opened the pad.</summary>
    public NoteBook? interactingNote;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens the pad for <paramref name="noteBook"/>.</summary>
    public void Show(NoteBook noteBook) => interactingNote = noteBook;
}
