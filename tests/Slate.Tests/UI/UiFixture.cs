using Slate.Testing;
using Slate.UI;

namespace Slate.Tests.UI;

/// <summary>A headless engine with a canvas, element builders and a pointer that speaks screen pixels with y up.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = HeadlessHost.Create();
        Host.Window.Width = width;
        Host.Window.Height = height;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }
    public UiEventSystem Ui => UiEventSystem.current;

    /// <summary>An element under <paramref name="parent"/> (the canvas when null), anchored and sized in canvas units.</summary>
    public RectTransform Element(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size,
        Transform? parent = null)
    {
        RectTransform rt = RectTransform.Create(name, parent ?? Canvas.transform);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A centred element of the given size at (x, y) from the canvas's bottom-left corner.</summary>
    public RectTransform Box(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Element(name, Vector2.zero, Vector2.zero, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h), parent);

    public T Add<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    public void PointerTo(float x, float y) => Host.Input.MoveMouse(new Vector2(x, y));

    public void Press() => Host.Input.Press(KeyCode.Mouse0);
    public void Release() => Host.Input.Release(KeyCode.Mouse0);

    public void Click(float x, float y)
    {
        PointerTo(x, y);
        Press();
        Host.Step();
        Release();
        Host.Step();
    }

    /// <summary>A finger in screen pixels, y up.</summary>
    public Touch Finger(int id, float x, float y, TouchPhase phase = TouchPhase.Moved) =>
        new() { fingerId = id, position = new Vector2(x, y), phase = phase };

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every pointer callback it receives, with position and delta.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler,
    IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
{
    public readonly List<string> Events = new();
    public readonly List<Vector2> DragDeltas = new();
    public Vector2 LastPosition;

    private void Note(string what, PointerEventData e)
    {
        Events.Add(what);
        LastPosition = e.position;
    }

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);

    public void OnDrag(PointerEventData e)
    {
        Note("drag", e);
        DragDeltas.Add(e.delta);
    }

    public void OnEndDrag(PointerEventData e) => Note("end", e);
    public void OnPointerEnter(PointerEventData e) => Note("enter", e);
    public void OnPointerExit(PointerEventData e) => Note("exit", e);
    public void OnScroll(PointerEventData e) => Note("scroll " + e.scrollDelta.y, e);
}
