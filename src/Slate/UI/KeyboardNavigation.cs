namespace Slate.UI;

/// <summary>
/// A panel that keeps keyboard and gamepad focus inside it while it is open (a popup, a pause panel).
/// The open scope drawn on top is the one navigated; <see cref="first"/>, if set, takes the focus first.
/// </summary>
public sealed class NavigationScope : Behaviour
{
    public Selectable? first;

    protected override void OnEnable() => NavigationScopes.Of(Engine.Current).Add(this);

    protected override void OnDisable() => NavigationScopes.Of(Engine.Current).Remove(this);
}

/// <summary>The open navigation scopes of the engine, so finding the top one needs no scene walk.</summary>
public sealed class NavigationScopes : IEngineSystem
{
    private readonly List<NavigationScope> open = new();

    public static NavigationScopes Of(Engine engine) => engine.GetOrAddSystem<NavigationScopes>();

    public int Count => open.Count;

    internal void Add(NavigationScope scope)
    {
        if (!open.Contains(scope)) open.Add(scope);
    }

    internal void Remove(NavigationScope scope) => open.Remove(scope);

    /// <summary>The open scope under <paramref name="root"/> drawn above the others; none when none is open there.</summary>
    public NavigationScope? TopUnder(Transform root)
    {
        NavigationScope? top = null;
        for (int i = 0; i < open.Count; i++)
        {
            NavigationScope s = open[i];
            if (!s.IsAlive() || !s.gameObject.activeInHierarchy || !s.transform.IsChildOf(root)) continue;
            if (top is null || DrawOrder.Above(s.transform, top.transform)) top = s;
        }
        return top;
    }

    void IEngineSystem.OnShutdown() => open.Clear();
}

/// <summary>Which of two UI elements draws above the other: a later canvas, else the later sibling where their paths part.</summary>
public static class DrawOrder
{
    public static bool Above(Transform a, Transform b)
    {
        Transform rootA = Root(a), rootB = Root(b);
        if (!ReferenceEquals(rootA, rootB))
        {
            int orderA = rootA.gameObject.GetComponent<Canvas>()?.sortingOrder ?? 0;
            int orderB = rootB.gameObject.GetComponent<Canvas>()?.sortingOrder ?? 0;
            return orderA > orderB;
        }
        int depthA = Depth(a), depthB = Depth(b);
        Transform x = a, y = b;
        while (depthA > depthB) { x = x.parent!; depthA--; }
        while (depthB > depthA) { y = y.parent!; depthB--; }
        if (ReferenceEquals(x, y)) return Depth(a) > Depth(b); // one holds the other: the inner one draws later
        while (!ReferenceEquals(x.parent, y.parent))
        {
            x = x.parent!;
            y = y.parent!;
        }
        return x.GetSiblingIndex() > y.GetSiblingIndex();
    }

    private static Transform Root(Transform t)
    {
        while (t.parent is not null) t = t.parent;
        return t;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? at = t.parent; at is not null; at = at.parent) d++;
        return d;
    }
}

/// <summary>
/// Keyboard and gamepad control of the UI under this object: Tab and Shift+Tab step through the controls in
/// the order they stand in the hierarchy (the order a builder made them in), the arrows and the D-pad move to the nearest control that way (on a slider, left and right
/// change its value), Return, Space or the gamepad's south button press the focused control. Focus stays
/// inside the open <see cref="NavigationScope"/> drawn on top; with <see cref="requireScope"/> nothing is
/// navigated while no scope is open (a HUD whose keys walk the player). <see cref="focusRing"/> is laid
/// around the focused control; the mouse moving or clicking puts it away. Stands aside while a text field
/// has the keyboard.
/// </summary>
public sealed class KeyboardNavigation : Behaviour, IUpdate
{
    /// <summary>How much of a slider's range one press of left or right moves.</summary>
    public const float SliderStep = 0.05f;

    public bool requireScope;
    /// <summary>True while the game wants the keys for itself (a key being rebound): navigation waits.</summary>
    public Func<bool>? standAside;
    public RectTransform? focusRing;
    /// <summary>How far the ring stands out around the control, in its canvas's pixels.</summary>
    public float ringMargin = 10f;

    private readonly List<Selectable> candidates = new();
    private NavigationScope? focusScope;

    public Selectable? focused { get; private set; }

    private enum Intent { None, Next, Previous, Up, Down, Left, Right, Submit }

    public void Update()
    {
        if (UiEventSystem.current.HasKeyboardFocus || (standAside is not null && standAside())) return;
        Intent intent = ReadIntent();
        if (intent == Intent.None)
        {
            if (focused is not null && (Input.mouseDelta.sqrMagnitude > 0f || Input.GetMouseButtonDown(0))) Focus(null);
            else if (focused is not null && !Usable(focused)) Focus(null);
            // A popup opened over the focused control (by its press, say): the focus waits for the next key there.
            else if (focused is not null && !ReferenceEquals(NavigationScopes.Of(Engine.Current).TopUnder(transform), focusScope)) Focus(null);
            LayRing();
            return;
        }

        NavigationScope? scope = NavigationScopes.Of(Engine.Current).TopUnder(transform);
        if (requireScope && scope is null)
        {
            Focus(null);
            LayRing();
            return;
        }
        focusScope = scope;
        Collect(scope is not null ? scope.transform : transform);
        if (focused is not null && !candidates.Contains(focused)) focused = null;

        if (focused is null)
        {
            // The first press shows where the focus is before it does anything else.
            if (intent != Intent.Submit || candidates.Count > 0)
            {
                Selectable? first = scope?.first;
                Focus(first is not null && candidates.Contains(first) ? first : candidates.Count > 0 ? candidates[0] : null);
            }
        }
        else
        {
            Act(intent);
        }
        LayRing();
    }

    /// <summary>Moves the focus to <paramref name="target"/> (none: puts the ring away).</summary>
    public void Focus(Selectable? target) => focused = target;

    private static Intent ReadIntent()
    {
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Tab)) return shift ? Intent.Previous : Intent.Next;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadUp)) return Intent.Up;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadDown)) return Intent.Down;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft)) return Intent.Left;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetGamepadButtonDown(GamepadButton.DpadRight)) return Intent.Right;
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space) || Input.GetGamepadButtonDown(GamepadButton.South)) return Intent.Submit;
        return Intent.None;
    }

    private void Act(Intent intent)
    {
        Selectable current = focused!;
        switch (intent)
        {
            case Intent.Next:
            case Intent.Previous:
            {
                int at = candidates.IndexOf(current);
                int step = intent == Intent.Next ? 1 : -1;
                Focus(candidates[(at + step + candidates.Count) % candidates.Count]);
                break;
            }
            case Intent.Left or Intent.Right when current is Slider slider:
                slider.normalizedValue += intent == Intent.Right ? SliderStep : -SliderStep;
                break;
            case Intent.Up:
                Move(current, new Vector2(0f, 1f));
                break;
            case Intent.Down:
                Move(current, new Vector2(0f, -1f));
                break;
            case Intent.Left:
                Move(current, new Vector2(-1f, 0f));
                break;
            case Intent.Right:
                Move(current, new Vector2(1f, 0f));
                break;
            case Intent.Submit:
                Press(current);
                break;
        }
    }

    private static void Press(Selectable control)
    {
        switch (control)
        {
            case Button button:
                button.onClick.Invoke();
                break;
            case Toggle toggle:
                toggle.isOn = !toggle.isOn;
                break;
            case InputField field:
                field.ActivateInputField();
                break;
        }
    }

    /// <summary>To the nearest control whose centre lies that way, straying sideways counting double.</summary>
    private void Move(Selectable from, Vector2 direction)
    {
        Vector2 origin = from.rectTransform.screenRect.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable c in candidates)
        {
            if (ReferenceEquals(c, from)) continue;
            Vector2 d = c.rectTransform.screenRect.center - origin;
            float along = d.x * direction.x + d.y * direction.y;
            if (along <= 1f) continue;
            float aside = MathF.Abs(d.x * direction.y - d.y * direction.x);
            float score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) Focus(best);
    }

    private void Collect(Transform root)
    {
        candidates.Clear();
        foreach (Selectable s in root.gameObject.GetComponentsInChildren<Selectable>())
            if (Usable(s) && OwnScope(s, root) && Reachable(s)) candidates.Add(s);
    }

    // What a click on its centre would reach: a control under a cover (a lock, a popup) is not offered.
    private static bool Reachable(Selectable s)
    {
        GameObject? hit = UiEventSystem.current.Raycast(s.rectTransform.screenRect.center);
        return hit is not null && (ReferenceEquals(hit, s.gameObject) || hit.transform.IsChildOf(s.transform));
    }

    private static bool Usable(Selectable s) => s.IsAlive() && s.isActiveAndEnabled && s.IsInteractable();

    // A control inside another open scope below the root belongs to that scope, not to this one.
    private static bool OwnScope(Selectable s, Transform root)
    {
        for (Transform? t = s.transform; t is not null && !ReferenceEquals(t, root); t = t.parent)
            if (t.gameObject.GetComponent<NavigationScope>() is { isActiveAndEnabled: true }) return false;
        return true;
    }

    private void LayRing()
    {
        if (!focusRing.IsAlive()) return;
        RectTransform ring = focusRing!;
        bool show = focused is not null;
        if (ring.gameObject.activeSelf != show) ring.gameObject.SetActive(show);
        if (!show || ring.parentRect is not { } parent) return;
        Rect r = focused!.rectTransform.screenRect;
        if (!parent.ScreenToLocal(new Vector2(r.xMin, r.yMin), out Vector2 lo) || !parent.ScreenToLocal(new Vector2(r.xMax, r.yMax), out Vector2 hi)) return;
        Vector2 centre = (lo + hi) * 0.5f;
        Vector2 size = new(MathF.Abs(hi.x - lo.x) + 2f * ringMargin, MathF.Abs(hi.y - lo.y) + 2f * ringMargin);
        Rect p = parent.rect;
        ring.anchorMin = ring.anchorMax = new Vector2(0.5f, 0.5f);
        ring.pivot = new Vector2(0.5f, 0.5f);
        ring.anchoredPosition = centre - p.center;
        ring.sizeDelta = size;
    }
}
