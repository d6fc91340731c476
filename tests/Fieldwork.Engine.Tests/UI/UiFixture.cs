/*
 * Hosts a headless-style engine for interface tests and lets them press, move and release pointers
 * on small canvases built in code. The host is created by a field initialiser, so it exists before
 * the constructor sets the screen size and before a test builds objects. The static builders stack
 * up: a button is made from an image, and an image from a centred rectangle. A test then sends
 * pointer input through the host, and a probe component on the target writes down the callbacks
 * that arrive.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.UI;

/// <summary>A test host with an 800 × 600 screen and helpers that build small interfaces.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly EngineTestHost Host = new();

    /// <summary>
    /// Px adds half of this size, 400 and 300, so the two must change together. Px(-100, 50) gives
    /// the screen point (300, 350).
    /// </summary>
    protected UiFixture() => Screen.SetSize(800, 600);

    public void Dispose() => Host.Dispose();

    protected UISystem Ui => Host.Engine.GetSystem<UISystem>();

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        go.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A rectangle under <paramref name="parent"/>: anchors, pivot, anchored position and size.</summary>
    protected static RectTransform MakeRect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 pos, Vector2 size)
    {
        // RectTransform is asked for at construction so that the object's transform can be cast on
        // the next line.
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    /// <summary>A centred rectangle at <paramref name="pos"/> from the parent's centre.</summary>
    protected static RectTransform MakeRect(string name, Transform parent, Vector2 pos, Vector2 size) =>
        MakeRect(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, size);

    protected static Image MakeImage(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = MakeRect(name, parent, pos, size);
        return rt.gameObject.AddComponent<Image>();
    }

    protected static Button MakeButton(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var img = MakeImage(name, parent, pos, size);
        var b = img.gameObject.AddComponent<Button>();
        // With no fade time, a tint change does not have to be waited for over several frames.
        b.colors = b.colors with { fadeDuration = 0f };
        return b;
    }

    /// <summary>Screen point (origin bottom-left) of the centre of a canvas point given from the screen centre.</summary>
    protected static Vector2 Px(float x, float y) => new(400 + x, 300 + y);

    /// <summary>
    /// Each pointer helper steps the host once after queuing its input, so a press and its release
    /// fall in different frames.
    /// </summary>
    protected void Down(int id, Vector2 at) { Host.Input.PointerDown(id, at); Host.Step(); }
    protected void Move(int id, Vector2 at) { Host.Input.PointerMove(id, at); Host.Step(); }
    protected void Up(int id, Vector2 at) { Host.Input.PointerUp(id, at); Host.Step(); }

    /// <summary>
    /// Compares the straight-line distance, not each axis: a miss of 0.008 on both axes is about
    /// 0.0113 and fails the default tolerance.
    /// </summary>
    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>Records every pointer event it receives.</summary>
public sealed class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Entries are the event name followed by the pointer id, such as "down0", in order of arrival.
    /// Drag moves are left out and counted in Drags instead.
    /// </summary>
    public readonly List<string> Events = new();
    public Vector2 LastDragDelta;
    public int Drags;

    public void OnPointerEnter(PointerEventData e) => Events.Add($"enter{e.pointerId}");
    public void OnPointerExit(PointerEventData e) => Events.Add($"exit{e.pointerId}");
    public void OnPointerDown(PointerEventData e) => Events.Add($"down{e.pointerId}");
    public void OnPointerUp(PointerEventData e) => Events.Add($"up{e.pointerId}");
    public void OnPointerClick(PointerEventData e) => Events.Add($"click{e.pointerId}");
    public void OnBeginDrag(PointerEventData e) => Events.Add($"begin{e.pointerId}");
    /// <summary>
    /// Keeps the latest delta and not a sum, so read it straight after the move under test.
    /// </summary>
    public void OnDrag(PointerEventData e) { Drags++; LastDragDelta = e.delta; }
    public void OnEndDrag(PointerEventData e) => Events.Add($"end{e.pointerId}");

    public bool Has(string e) => Events.Contains(e);
}
