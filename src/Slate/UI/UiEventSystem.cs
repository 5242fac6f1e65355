namespace Slate.UI;

/// <summary>
/// The UI's engine system. In the input phase of every frame it lays out and places every canvas, then
/// routes the pointers (the mouse as pointer -1 unless the cursor is captured, and every touch by its
/// finger id) to the elements under them: enter/exit, down/up/click, begin-drag/drag/end-drag after
/// <see cref="DragThreshold"/> pixels, scroll, and keyboard focus for text input. Hit-testing starts at
/// the topmost canvas and its last sibling. It reads only real time, so it works at time scale 0.
/// </summary>
public sealed class UiEventSystem : IEngineSystem
{
    public const int MousePointerId = -1;

    private readonly List<Canvas> canvases = new();
    private readonly List<PointerState> touchStates = new();
    private readonly PointerState mouse = new(MousePointerId);
    private readonly List<LayoutGroup> layoutGroups = new();
    private int serial;
    private int stamp;
    private GameObject? selected;

    /// <summary>The running engine's UI system (made on first use).</summary>
    public static UiEventSystem current => Engine.Current.GetOrAddSystem<UiEventSystem>();

    /// <summary>The player's UI scale (1 = as the canvases fit the window), applied to every canvas that is <see cref="Canvas.userScaled"/>.</summary>
    public float UserScale { get; set; } = 1f;

    /// <summary>How far a pressed pointer travels, in screen pixels, before a drag begins.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>Measures text for wrapping and layout; the backend installs one with real font metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FixedAdvanceTextMeasurer.Default;

    /// <summary>The object with keyboard focus, if any.</summary>
    public GameObject? currentSelectedGameObject => selected.IsAlive() ? selected : null;

    /// <summary>True while a text field has keyboard focus (game hot keys should stand aside).</summary>
    public bool HasKeyboardFocus => currentSelectedGameObject is { } go && go.activeInHierarchy && go.GetComponent<InputField>() is { isFocused: true };

    /// <summary>Enabled root canvases in draw order (bottom first), as of the last pass.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal int Stamp => stamp;

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registrationSerial = ++serial;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    // ---- per-frame pass ---------------------------------------------------------------------------

    /// <summary>Lays out and places every canvas: run before hit-testing and again before drawing.</summary>
    public void UpdateCanvases()
    {
        stamp++;
        SortCanvases();
        foreach (Canvas c in canvases)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            c.Refresh();
            RunLayout(c.rectTransform);
            c.ordered.Clear();
            Place(c, c.rectTransform, Affine2D.Identity, Rect.zero, 1f, true, true, false, Rect.zero);
        }
    }

    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas item = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(item, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }

        static bool Before(Canvas x, Canvas y) =>
            x.sortingOrder < y.sortingOrder || (x.sortingOrder == y.sortingOrder && x.registrationSerial < y.registrationSerial);
    }

    private void RunLayout(RectTransform root)
    {
        layoutGroups.Clear();
        CollectLayoutGroups(root);
        if (layoutGroups.Count == 0) return;
        // Sizes are gathered from the leaves up, then handed out from the root down: widths first, then heights.
        for (int i = layoutGroups.Count - 1; i >= 0; i--) Guard(layoutGroups[i], static g => g.CalculateLayoutInputHorizontal());
        for (int i = 0; i < layoutGroups.Count; i++) Guard(layoutGroups[i], static g => g.SetLayoutHorizontal());
        for (int i = layoutGroups.Count - 1; i >= 0; i--) Guard(layoutGroups[i], static g => g.CalculateLayoutInputVertical());
        for (int i = 0; i < layoutGroups.Count; i++) Guard(layoutGroups[i], static g => g.SetLayoutVertical());
        layoutGroups.Clear();
    }

    private static void Guard(LayoutGroup g, Action<LayoutGroup> step)
    {
        try { step(g); }
        catch (Exception e) { Log.Exception(e, "Layout of " + g.name); }
    }

    private void CollectLayoutGroups(RectTransform rt)
    {
        GameObject go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.isActiveAndEnabled) layoutGroups.Add(g);
        Transform t = rt.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<RectTransform>() is { } child) CollectLayoutGroups(child);
    }

    private void Place(Canvas canvas, RectTransform rt, in Affine2D parentMatrix, Rect parentRect, float alpha, bool interactable,
        bool blocks, bool clipped, Rect clip)
    {
        GameObject go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        Affine2D m;
        Rect r;
        if (ReferenceEquals(rt, canvas.rectTransform))
        {
            m = Affine2D.Scale(canvas.scaleFactor);
            r = new Rect(Vector2.zero, canvas.size);
        }
        else
        {
            m = parentMatrix * rt.SyncAndLocalToParent(parentRect);
            r = rt.rect;
        }

        bool masks = false;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled)
            {
                if (g.ignoreParentGroups)
                {
                    alpha = g.alpha;
                    interactable = g.interactable;
                    blocks = g.blocksRaycasts;
                }
                else
                {
                    alpha *= g.alpha;
                    interactable &= g.interactable;
                    blocks &= g.blocksRaycasts;
                }
            }
            else if (comps[i] is RectMask mask && mask.enabled) masks = true;
        }

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable sel && sel.isActiveAndEnabled) sel.ApplyTint(interactable);

        rt.screenMatrix = m;
        rt.passRect = r;
        rt.passAlpha = alpha;
        rt.passInteractable = interactable;
        rt.passBlocksRaycasts = blocks;
        rt.passClipped = clipped;
        rt.passClip = clip;
        rt.passStamp = stamp;
        canvas.ordered.Add(rt);

        if (masks)
        {
            Rect own = ScreenBounds(m, r);
            clip = clipped ? Rect.Intersect(clip, own) : own;
            clipped = true;
        }

        Transform t = rt.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).gameObject.GetComponent<RectTransform>() is { } child)
                Place(canvas, child, m, r, alpha, interactable, blocks, clipped, clip);
        }
    }

    internal static Rect ScreenBounds(in Affine2D m, Rect r)
    {
        Vector2 p0 = m.Apply(new Vector2(r.xMin, r.yMin)), p1 = m.Apply(new Vector2(r.xMin, r.yMax));
        Vector2 p2 = m.Apply(new Vector2(r.xMax, r.yMax)), p3 = m.Apply(new Vector2(r.xMax, r.yMin));
        return Rect.MinMaxRect(MathF.Min(MathF.Min(p0.x, p1.x), MathF.Min(p2.x, p3.x)), MathF.Min(MathF.Min(p0.y, p1.y), MathF.Min(p2.y, p3.y)),
            MathF.Max(MathF.Max(p0.x, p1.x), MathF.Max(p2.x, p3.x)), MathF.Max(MathF.Max(p0.y, p1.y), MathF.Max(p2.y, p3.y)));
    }

    // ---- hit-testing -----------------------------------------------------------------------------

    /// <summary>
    /// The topmost object under a screen point (pixels, y up) with a graphic that takes the pointer: active,
    /// enabled, <c>raycastTarget</c> on, not in a group that blocks no raycasts or has faded to alpha 0,
    /// inside every mask above it. Uses the placement of the last pass.
    /// </summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            Canvas c = canvases[ci];
            if (!c.isActiveAndEnabled) continue;
            List<RectTransform> ordered = c.ordered;
            for (int i = ordered.Count - 1; i >= 0; i--)
            {
                RectTransform rt = ordered[i];
                if (rt.passStamp != stamp || !rt.passBlocksRaycasts || rt.passAlpha <= 0f) continue;
                if (rt.isDestroyed || !rt.gameObject.activeInHierarchy) continue;
                if (rt.passClipped && !rt.passClip.Contains(screenPoint)) continue;
                if (!HasRaycastGraphic(rt.gameObject)) continue;
                if (!rt.screenMatrix.TryInvert(out Affine2D inv)) continue;
                Vector2 local = inv.Apply(screenPoint);
                if (!rt.passRect.Contains(local)) continue;
                return rt.gameObject;
            }
        }
        return null;
    }

    private static bool HasRaycastGraphic(GameObject go)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Whether the pointer (-1 for the mouse, else a finger id) was over a UI element at this frame's input phase.</summary>
    public bool IsPointerOverUi(int pointerId = MousePointerId)
    {
        PointerState? s = pointerId == MousePointerId ? mouse : FindTouch(pointerId);
        return s is not null && s.present && s.hit.IsAlive();
    }

    /// <summary>Whether any pointer (mouse or finger) was over a UI element at this frame's input phase.</summary>
    public bool IsAnyPointerOverUi()
    {
        if (IsPointerOverUi(MousePointerId)) return true;
        foreach (PointerState s in touchStates)
            if (s.present && s.hit.IsAlive()) return true;
        return false;
    }

    /// <summary>This frame's event data of a pointer, or null if it is not present.</summary>
    public PointerEventData? GetPointer(int pointerId)
    {
        PointerState? s = pointerId == MousePointerId ? mouse : FindTouch(pointerId);
        return s is { present: true } ? s.data : null;
    }

    private PointerState? FindTouch(int id)
    {
        foreach (PointerState s in touchStates)
            if (s.id == id) return s;
        return null;
    }

    // ---- the input phase -------------------------------------------------------------------------

    void IEngineSystem.OnInput()
    {
        Engine engine = Engine.Current;
        UpdateCanvases();
        InputSnapshot snap = engine.Input.Current;
        float now = (float)engine.Clock.UnscaledTimeExact;

        bool mousePresent = !snap.CursorCaptured;
        // The snapshot already speaks screen pixels, y up (the input device converted them): used as they are.
        Vector2 mousePos = snap.MousePosition;
        bool mouseDown = snap.Keys[(int)KeyCode.Mouse0];
        if (mousePresent) Process(mouse, mousePos, mouseDown, now);
        else Withdraw(mouse);

        foreach (PointerState s in touchStates) s.seen = false;
        foreach (Touch t in snap.Touches)
        {
            Vector2 pos = t.position;
            // A backend that mirrors the held mouse as a finger would otherwise press everything twice.
            if (mousePresent && mouseDown && (pos - mousePos).sqrMagnitude < 1f) continue;
            PointerState s = FindTouch(t.fingerId) ?? AddTouch(t.fingerId);
            s.seen = true;
            Process(s, pos, t.phase is not (TouchPhase.Ended or TouchPhase.Canceled), now);
        }
        for (int i = touchStates.Count - 1; i >= 0; i--)
        {
            PointerState s = touchStates[i];
            if (s.seen && s.pressed) continue;
            // A finger that vanished without an Ended phase is released where it was last seen.
            if (!s.seen && s.pressed) Process(s, s.data.position, false, now);
            Withdraw(s);
            touchStates.RemoveAt(i);
        }

        if (mousePresent && snap.Scroll.sqrMagnitude > 0f && mouse.hit.IsAlive())
        {
            mouse.data.scrollDelta = snap.Scroll;
            Send<IScrollHandler>(FindHandler<IScrollHandler>(mouse.hit), mouse.data, static (h, d) => h.OnScroll(d));
            mouse.data.scrollDelta = Vector2.zero;
        }

        UpdateSelected(engine.Input);
    }

    private PointerState AddTouch(int id)
    {
        var s = new PointerState(id);
        touchStates.Add(s);
        return s;
    }

    private void Process(PointerState s, Vector2 pos, bool down, float now)
    {
        PointerEventData d = s.data;
        Vector2 frameDelta = s.present ? pos - d.position : Vector2.zero;
        s.present = true;
        d.position = pos;
        d.delta = frameDelta;
        GameObject? hit = Raycast(pos);
        s.hit = hit;
        d.pointerCurrentRaycast = hit;

        bool isMouse = s.id == MousePointerId;
        if (isMouse || down || s.pressed) UpdateHover(s, hit);

        if (down && !s.pressed) Press(s, hit, now);
        else if (down && s.pressed) Move(s, frameDelta);
        else if (!down && s.pressed) Release(s, hit);

        if (!isMouse && !down) UpdateHover(s, null);
    }

    /// <summary>The pointer left (cursor captured, finger lifted, scene switch): finish its press and hover quietly.</summary>
    private void Withdraw(PointerState s)
    {
        if (!s.present) return;
        if (s.pressed) Release(s, null);
        UpdateHover(s, null);
        s.present = false;
        s.hit = null;
    }

    private void Press(PointerState s, GameObject? hit, float now)
    {
        PointerEventData d = s.data;
        s.pressed = true;
        d.eligibleForClick = true;
        d.delta = Vector2.zero;
        d.dragging = false;
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.button = PointerButton.Left;
        d.rawPointerPress = hit;

        SetSelected(FindHandler<ISelectHandler>(hit));

        GameObject? press = FindHandler<IPointerDownHandler>(hit);
        Send<IPointerDownHandler>(press, d, static (h, e) => h.OnPointerDown(e));
        press ??= FindHandler<IPointerClickHandler>(hit);

        if (press is not null && ReferenceEquals(press, s.lastPress) && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        s.lastPress = press;
        d.pointerPress = press;

        d.pointerDrag = FindHandler<IDragHandler>(hit);
        Send<IInitializePotentialDragHandler>(d.pointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move(PointerState s, Vector2 frameDelta)
    {
        PointerEventData d = s.data;
        if (frameDelta.sqrMagnitude <= 0f || !d.pointerDrag.IsAlive()) return;
        if (!d.dragging)
        {
            Vector2 travel = d.position - d.pressPosition;
            if (d.useDragThreshold && travel.sqrMagnitude < DragThreshold * DragThreshold) return;
            d.dragging = true;
            Send<IBeginDragHandler>(d.pointerDrag, d, static (h, e) => h.OnBeginDrag(e));
            if (!ReferenceEquals(d.pointerPress, d.pointerDrag))
            {
                // The drag takes the press over: a button under a drag area neither clicks nor stays pressed.
                Send<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
                d.eligibleForClick = false;
                d.pointerPress = null;
                d.rawPointerPress = null;
            }
            // The first drag event carries the whole way since the press, so nothing under the threshold is lost.
            if (d.useDragThreshold) d.delta = travel;
        }
        Send<IDragHandler>(d.pointerDrag, d, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerState s, GameObject? hit)
    {
        PointerEventData d = s.data;
        d.delta = Vector2.zero;
        Send<IPointerUpHandler>(d.pointerPress, d, static (h, e) => h.OnPointerUp(e));
        GameObject? clickTarget = FindHandler<IPointerClickHandler>(hit);
        if (d.eligibleForClick && d.pointerPress is not null && ReferenceEquals(d.pointerPress, clickTarget))
            Send<IPointerClickHandler>(d.pointerPress, d, static (h, e) => h.OnPointerClick(e));
        if (d.dragging && d.pointerDrag is not null)
            Send<IEndDragHandler>(d.pointerDrag, d, static (h, e) => h.OnEndDrag(e));
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        s.pressed = false;
    }

    private static void UpdateHover(PointerState s, GameObject? hit)
    {
        if (ReferenceEquals(hit, s.hoverTarget) && (hit is null || hit.IsAlive())) return;
        List<GameObject> next = s.spareChain;
        next.Clear();
        for (Transform? t = hit?.transform; t is not null; t = t.parent) next.Add(t.gameObject);
        List<GameObject> previous = s.hoverChain;
        s.hoverChain = next;
        s.spareChain = previous;
        s.hoverTarget = hit;
        s.data.pointerEnter = hit;
        foreach (GameObject go in previous)
            if (!next.Contains(go)) Send<IPointerExitHandler>(go, s.data, static (h, e) => h.OnPointerExit(e));
        foreach (GameObject go in next)
            if (!previous.Contains(go)) Send<IPointerEnterHandler>(go, s.data, static (h, e) => h.OnPointerEnter(e));
    }

    // ---- keyboard focus --------------------------------------------------------------------------

    /// <summary>Moves keyboard focus (null clears it); the old holder gets OnDeselect, the new one OnSelect.</summary>
    public void SetSelected(GameObject? go)
    {
        if (ReferenceEquals(go, selected)) return;
        GameObject? old = selected;
        selected = go;
        if (old.IsAlive()) SendFocus<IDeselectHandler>(old!, static h => h.OnDeselect());
        if (go.IsAlive() && ReferenceEquals(selected, go)) SendFocus<ISelectHandler>(go!, static h => h.OnSelect());
    }

    private void UpdateSelected(InputState input)
    {
        if (selected is null) return;
        if (!selected.IsAlive() || !selected.activeInHierarchy)
        {
            SetSelected(null);
            return;
        }
        IReadOnlyList<Component> comps = selected.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IUpdateSelectedHandler h && (comps[i] is not Behaviour b || b.isActiveAndEnabled))
            {
                try { h.OnUpdateSelected(input); }
                catch (Exception e) { Log.Exception(e, "OnUpdateSelected of " + selected.name); }
            }
        }
    }

    private static void SendFocus<T>(GameObject go, Action<T> call) where T : class
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && (comps[i] is not Behaviour b || b.isActiveAndEnabled))
            {
                try { call(h); }
                catch (Exception e) { Log.Exception(e, typeof(T).Name + " of " + go.name); }
            }
        }
    }

    // ---- delivery --------------------------------------------------------------------------------

    /// <summary>The first object from <paramref name="start"/> up through its parents with a live, enabled handler of T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (Transform? t = start?.transform; t is not null; t = t.parent)
        {
            GameObject go = t.gameObject;
            if (!go.activeInHierarchy) continue;
            IReadOnlyList<Component> comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && !comps[i].isDestroyed && (comps[i] is not Behaviour b || b.isActiveAndEnabled)) return go;
        }
        return null;
    }

    private static void Send<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!go.IsAlive() || !go!.activeInHierarchy) return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (c is not T h || c.isDestroyed || (c is Behaviour b && !b.isActiveAndEnabled)) continue;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e, typeof(T).Name + " of " + go.name); }
        }
    }

    void IEngineSystem.OnSceneUnloading()
    {
        Withdraw(mouse);
        foreach (PointerState s in touchStates) Withdraw(s);
        touchStates.Clear();
        SetSelected(null);
    }

    private sealed class PointerState
    {
        public PointerState(int id)
        {
            this.id = id;
            data = new PointerEventData { pointerId = id };
        }

        public readonly int id;
        public readonly PointerEventData data;
        public bool present;
        public bool pressed;
        public bool seen;
        public GameObject? hit;
        public GameObject? hoverTarget;
        public GameObject? lastPress;
        public List<GameObject> hoverChain = new();
        public List<GameObject> spareChain = new();
    }
}
