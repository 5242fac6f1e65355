namespace Slate.UI;

/// <summary>
/// An on/off control: a click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>.
/// <see cref="graphic"/> (the check mark) is shown only while on. In a <see cref="ToggleGroup"/> at most one
/// member is on; switching the last one off is refused unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOnValue;
    private ToggleGroup? groupValue;

    public Graphic? graphic { get; set; }
    public UiEvent<bool> onValueChanged { get; private set; } = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            if (value is not null && isActiveAndEnabled) value.Register(this);
            if (value is not null && isOnValue) value.NotifyOn(this, true);
        }
    }

    /// <summary>Changes the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOnValue == value)
        {
            ShowGraphic();
            return;
        }
        if (!value && fromClick && groupValue is { allowSwitchOff: false } g && g.IsOnlyOn(this)) return;
        isOnValue = value;
        ShowGraphic();
        if (value) groupValue?.NotifyOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    private bool fromClick;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        fromClick = true;
        try { isOn = !isOn; }
        finally { fromClick = false; }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        groupValue?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        groupValue?.Unregister(this);
    }

    private void ShowGraphic()
    {
        if (graphic.IsAlive()) graphic!.enabled = isOnValue;
    }

    internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        onValueChanged = ((Toggle)source).onValueChanged.Clone();
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : UiBehaviour
{
    private List<Toggle> toggles = new();

    /// <summary>Whether a click may switch the one active toggle off, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (Toggle other in toggles)
            if (!ReferenceEquals(other, t) && other.isOn) return false;
        return t.isOn;
    }

    internal void NotifyOn(Toggle on, bool notify)
    {
        foreach (Toggle other in toggles.ToArray())
        {
            if (ReferenceEquals(other, on) || !other.isOn) continue;
            if (notify) other.isOn = false;
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (Toggle t in toggles)
            if (t.isOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool allow = allowSwitchOff;
        allowSwitchOff = true;
        foreach (Toggle t in toggles.ToArray())
        {
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = allow;
    }

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        toggles = new List<Toggle>();
    }
}
