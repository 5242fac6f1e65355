using Slate.UI;

namespace HallPass.Core.UI;

/// <summary>
/// The one-line situation hint. Each owner puts at most one hint (the key is compared by reference);
/// the newest hint shows until it is removed, then the next newest shows again.
/// </summary>
public class StateStream : Behaviour
{
    public static StateStream? Instance { get; private set; }

    /// <summary>Forgets the face, at the program's start and between tests.</summary>
    internal static void ResetInstance() => Instance = null;

    public Label? stateText;
    public readonly List<ValueKeyPair<object, string>> stateStack = new();
    // Entries taken off the stack, for the next hints: barriers set and remove theirs several times a second.
    private readonly Stack<ValueKeyPair<object, string>> spare = new();

    // Published at creation as well as at start, so hints set by other objects' Start are not lost.
    protected override void Awake() => Instance = this;

    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>The text on show: the newest hint, or empty.</summary>
    public string CurrentText => stateStack.Count == 0 ? "" : stateStack[^1].Value;

    /// <summary>Adds a hint for <paramref name="key"/>; a key that already has one keeps its old text.</summary>
    public void SetState(string state, object key)
    {
        if (IndexOf(key) >= 0) return;
        ValueKeyPair<object, string> entry = spare.Count > 0 ? spare.Pop() : new ValueKeyPair<object, string>();
        entry.Key = key;
        entry.Value = state;
        stateStack.Add(entry);
        Refresh();
    }

    /// <summary>
    /// Adds a hint and removes whatever hint <paramref name="key"/> has after <paramref name="time"/>
    /// scaled seconds, also one set again in between.
    /// </summary>
    public void TemporaryState(string state, object key, float time)
    {
        SetState(state, key);
        Commons.SetTimeout(this, () => RemoveState(key), time);
    }

    public void SetState(string state, object key, float time) => TemporaryState(state, key, time);

    public void RemoveState(object key)
    {
        int i = IndexOf(key);
        if (i < 0) return;
        ValueKeyPair<object, string> entry = stateStack[i];
        stateStack.RemoveAt(i);
        entry.Key = null!;
        entry.Value = "";
        spare.Push(entry);
        Refresh();
    }

    // A plain loop: the barriers look up their hint several times a second, and a capturing lambda would allocate each time.
    private int IndexOf(object key)
    {
        for (int i = 0; i < stateStack.Count; i++)
            if (ReferenceEquals(stateStack[i].Key, key)) return i;
        return -1;
    }

    private void Refresh()
    {
        if (stateText.IsAlive()) stateText!.text = CurrentText;
    }
}
