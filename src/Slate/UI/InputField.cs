/*
 * Keeps an editable string and a caret, and mirrors both into a label. Selection drives it:
 * OnSelect starts the edit, OnUpdateSelected applies typed characters and then the editing keys,
 * and DeactivateInputField ends it, whether called directly, on deselection or on disabling. Edits
 * change textValue and caret together so that the caret stays between 0 and the text length;
 * Refresh then pushes the state to the label and placeholder. Text set from code goes through
 * SetText instead, which applies the same limit.
 */
namespace Slate.UI;

/// <summary>
/// A one-line text entry. A press focuses it (caret at the end); typed characters are inserted at the caret up
/// to <see cref="characterLimit"/> (0 = no limit), Backspace and Delete remove (held, they repeat), the arrow
/// keys move the caret, Return or Escape end the edit, and so does focus moving elsewhere: then
/// <see cref="onEndEdit"/> is raised with the text. Control characters are never inserted. Caret blink and
/// key repeat run on real time.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.04f;
    private const float BlinkPeriod = 1.06f;

    private string textValue = "";
    private int caret;
    private float blinkStart;
    /// <summary>
    /// The one key that is repeating; pressing another editing key takes the repeat over.
    /// </summary>
    private KeyCode repeatKey;
    private float repeatAt;

    /// <summary>The label that shows the text (its rich text is switched off, so tags show as typed).</summary>
    public Label? textComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    public int characterLimit { get; set; }
    public bool readOnly { get; set; }
    public bool isFocused { get; private set; }
    public UiEvent<string> onValueChanged { get; private set; } = new();
    public UiEvent<string> onEndEdit { get; private set; } = new();

    public string text
    {
        get => textValue;
        set => SetText(value, true);
    }

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, textValue.Length);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Null becomes empty and text over the limit is cut: with a limit of 5, "abcdefg" is stored as
    /// "abcde". The event comes last, so listeners read the new text and a valid caret, and it is
    /// skipped when the text is the same.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        bool changed = !string.Equals(value, textValue, StringComparison.Ordinal);
        textValue = value;
        // A shorter text may end before the old caret, and Insert or Remove would throw on an
        // index past the end.
        caret = Math.Clamp(caret, 0, textValue.Length);
        Refresh();
        if (changed && notify) onValueChanged.Invoke(textValue);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) DeactivateInputField();
    }

    /// <summary>Takes keyboard focus.</summary>
    public void ActivateInputField() => UiSystem.SetSelected(gameObject);

    /// <summary>Ends the edit (raising <see cref="onEndEdit"/>) and gives up keyboard focus.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the selection changes and the event is raised, so a nested call, such as
        // one through OnDeselect, returns at the guard above and onEndEdit is not raised twice.
        isFocused = false;
        repeatKey = KeyCode.None;
        Refresh();
        // Clears the selection only while it is still this object; if focus has already moved
        // elsewhere, the new selection stays.
        if (Engine.IsRunning && ReferenceEquals(UiSystem.currentSelectedGameObject, gameObject)) UiSystem.SetSelected(null);
        onEndEdit.Invoke(textValue);
    }

    public void OnSelect()
    {
        // A field refused here can still be the selected object, but isFocused stays false and
        // OnUpdateSelected ignores its input.
        if (!IsInteractable() || readOnly) return;
        isFocused = true;
        caret = textValue.Length;
        blinkStart = Now;
        Refresh();
    }

    public void OnDeselect() => DeactivateInputField();

    public void OnUpdateSelected(InputState input)
    {
        if (!isFocused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        float now = Now;
        // Snapshot for Commit, which compares the text before and after, so several edits in one
        // update raise a single onValueChanged.
        string before = textValue;
        foreach (char ch in input.Current.TypedChars)
        {
            if (ch == '\r' || ch == '\n')
            {
                DeactivateInputField();
                return;
            }
            if (ch == '\b') Backspace();
            else if (!char.IsControl(ch) && (characterLimit <= 0 || textValue.Length < characterLimit))
            {
                textValue = textValue.Insert(caret, ch.ToString());
                caret++;
            }
        }

        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape))
        {
            // Committing first makes onValueChanged arrive before onEndEdit. Escape takes this
            // path too, so it keeps the edited text.
            Commit(before);
            DeactivateInputField();
            return;
        }

        EditKey(input, KeyCode.Backspace, now, Backspace);
        // Removes the character after the caret, which stays put; at the end of the text there is
        // none, and Remove would throw.
        EditKey(input, KeyCode.Delete, now, () => { if (caret < textValue.Length) textValue = textValue.Remove(caret, 1); });
        EditKey(input, KeyCode.LeftArrow, now, () => caret = Math.Max(0, caret - 1));
        EditKey(input, KeyCode.RightArrow, now, () => caret = Math.Min(textValue.Length, caret + 1));
        Commit(before);
    }

    private void Commit(string before)
    {
        if (string.Equals(before, textValue, StringComparison.Ordinal))
        {
            Refresh();
            return;
        }
        // Restarting the blink keeps the caret visible right after a change.
        blinkStart = Now;
        Refresh();
        onValueChanged.Invoke(textValue);
    }

    private void Backspace()
    {
        if (caret <= 0) return;
        textValue = textValue.Remove(caret - 1, 1);
        caret--;
    }

    /// <summary>
    /// Runs the edit once on the press, then after RepeatDelay once per RepeatInterval while the
    /// key is held.
    /// </summary>
    private void EditKey(InputState input, KeyCode key, float now, Action edit)
    {
        if (input.GetKeyDown(key))
        {
            edit();
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            blinkStart = now;
        }
        else if (repeatKey == key && input.GetKey(key))
        {
            // A loop, so a long frame catches up: pressed at 1.0 s, with the next update at 1.6 s,
            // it edits for 1.5, 1.54 and 1.58 and leaves 1.62 as the next time.
            while (now >= repeatAt)
            {
                edit();
                repeatAt += RepeatInterval;
                blinkStart = now;
            }
        }
        else if (repeatKey == key) repeatKey = KeyCode.None;
    }

    private static float Now => Engine.IsRunning ? (float)Engine.Current.Clock.UnscaledTimeExact : 0f;

    private void Refresh()
    {
        if (textComponent.IsAlive())
        {
            textComponent!.richText = false;
            textComponent.text = textValue;
            // On for the first half of each period, 0.53 s of 1.06 s, counted from blinkStart.
            bool blinkOn = (Now - blinkStart) % BlinkPeriod < BlinkPeriod * 0.5f;
            // An index of -1 stands for no caret, used when unfocused or in the dark half of the
            // blink.
            textComponent.caretIndex = isFocused && blinkOn ? caret : -1;
        }
        if (placeholder.IsAlive()) placeholder!.enabled = textValue.Length == 0;
    }

    internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        var s = (InputField)source;
        // The copy gets its own events, so listeners added to it later do not land on the source.
        onValueChanged = s.onValueChanged.Clone();
        onEndEdit = s.onEndEdit.Clone();
        // The source may be in mid-edit, but the copy has not been selected itself.
        isFocused = false;
    }
}
