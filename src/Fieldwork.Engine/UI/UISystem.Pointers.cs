/*
 * Turns the frame's touches and mouse position into enter, exit, press, drag, drop, click and
 * scroll events on UI objects. EarlyUpdate calls ProcessPointers after sizing the canvases and
 * marking the hit-test list dirty; it picks a step for each pointer and hands it to
 * ProcessPointer, which raycasts and then runs Press, Release, Drag and HandleEnterExit as needed.
 * The PointerEventData kept per id in _pointers carries the pressed, dragged and hovered objects
 * from one frame to the next. Handlers run synchronously in the middle of these methods, so the
 * order in which fields are set decides what they see.
 */
using System.Numerics;

namespace Fieldwork.Engine;

public sealed partial class UISystem
{
    /// <summary>
    /// Hover and Hold take the same path through ProcessPointer; only Press and Release branch off.
    /// </summary>
    private enum PointerStep { Hover, Press, Hold, Release }

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    /// <summary>
    /// Ids released this frame. Their state is dropped at the start of the next ProcessPointers, so
    /// queries later in the release frame still find it.
    /// </summary>
    private readonly List<int> _toRemove = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _scratchIds = new();
    private Vector2 _lastMouse;
    private bool _mouseSeen;

    /// <summary>The tracked state of pointer <paramref name="pointerId"/>, or null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.TryGetValue(pointerId, out var d) ? d : null;

    /// <summary>Whether pointer <paramref name="pointerId"/> (−1 or 0 for the mouse) is over a UI graphic this
    /// frame (a pointer released this frame still counts).</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        if (pointerId < 0) pointerId = 0;
        return _pointers.TryGetValue(pointerId, out var d) && d.pointerCurrentRaycast.gameObject.IsAlive();
    }

    private void ProcessPointers()
    {
        foreach (var id in _toRemove) _pointers.Remove(id);
        _toRemove.Clear();
        _seen.Clear();

        var input = Engine.Input;
        var touches = input.Touches;
        bool otherPointers = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            _seen.Add(t.fingerId);
            if (t.fingerId != 0) otherPointers = true;
            var step = t.phase switch
            {
                TouchPhase.Began => PointerStep.Press,
                TouchPhase.Ended or TouchPhase.Canceled => PointerStep.Release,
                _ => PointerStep.Hold,
            };
            // a pointer we never saw pressed (its press happened before the UI existed) only hovers
            if (step != PointerStep.Press && !_pointers.ContainsKey(t.fingerId) && step == PointerStep.Release) continue;
            ProcessPointer(t.fingerId, t.position, step);
        }

        // the mouse hovers once it has moved on its own; while fingers are down it is left where it was
        // (touch input also reports its position as the mouse position)
        if (!_seen.Contains(0))
        {
            var mp = input.MousePosition;
            if (mp != _lastMouse && !otherPointers) _mouseSeen = true;
            _lastMouse = mp;
            if (_mouseSeen && !otherPointers) ProcessPointer(0, mp, PointerStep.Hover);
            // Marks pointer 0 as present even when it was not processed, so the sweep below does
            // not release it while other fingers are down.
            if (_pointers.ContainsKey(0)) _seen.Add(0);
        }
        else _mouseSeen = true;

        // a pointer that disappeared without an end (input reset, focus lost) is released where it was
        _scratchIds.Clear();
        // Ids are copied first so that no enumeration of _pointers is open while the release
        // handlers run.
        foreach (var id in _pointers.Keys)
            if (!_seen.Contains(id) && !_toRemove.Contains(id)) _scratchIds.Add(id);
        foreach (var id in _scratchIds) ProcessPointer(id, _pointers[id].position, PointerStep.Release);
    }

    private void ProcessPointer(int id, Vector2 position, PointerStep step)
    {
        if (!_pointers.TryGetValue(id, out var d))
        {
            d = new PointerEventData { pointerId = id, position = position };
            _pointers[id] = d;
        }
        d.Reset();
        d.button = PointerEventData.InputButton.Left;
        // Must be computed before d.position is overwritten. A press gets no delta, so the jump
        // from the pointer's previous place does not count as movement.
        d.delta = step == PointerStep.Press ? Vector2.Zero : position - d.position;
        d.position = position;
        d.pointerCurrentRaycast = RaycastCached(position);
        var over = d.pointerCurrentRaycast.gameObject;

        if (step == PointerStep.Press) Press(d, over);
        else if (step == PointerStep.Release) Release(d, over);

        if (step != PointerStep.Release)
        {
            if (d.pointerEnter != over) HandleEnterExit(d, over);
            Drag(d);
            d.scrollDelta = id == 0 ? Engine.Input.MouseScroll : Vector2.Zero;
            if (d.IsScrolling()) ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.scrollHandler);
        }
        else if (id != 0)
        {
            // A lifted finger no longer hovers, so everything it was over gets an exit. Pointer 0
            // skips this branch and stays tracked, because the mouse is still somewhere on screen.
            HandleEnterExit(d, null);
            _toRemove.Add(id);
        }
        else if (d.pointerEnter != over) HandleEnterExit(d, over);
    }

    private void Press(PointerEventData d, GameObject? over)
    {
        d.eligibleForClick = true;
        d.delta = Vector2.Zero;
        d.dragging = false;
        // Reset before any handler runs, so a handler called during the press can switch the
        // threshold off for this drag.
        d.useDragThreshold = true;
        d.pressPosition = d.position;
        d.pointerPressRaycast = d.pointerCurrentRaycast;
        // Enter is sent before down, since a touch may land on an object it never hovered.
        if (d.pointerEnter != over) HandleEnterExit(d, over);

        var pressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.pointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        pressed ??= click;
        float now = Time.unscaledTime;
        // Counts presses on the same object, each less than 0.3 s after the one before: presses at
        // 1.0, 1.2 and 1.6 s count 1, 2 and 1. Time runs from press to press, not from the
        // release.
        d.clickCount = pressed != null && pressed == d.lastPress && now - d.clickTime < 0.3f ? d.clickCount + 1 : 1;
        d.clickTime = now;
        d.pointerPress = pressed;
        d.rawPointerPress = over;
        d.pointerClick = click;
        d.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (d.pointerDrag != null) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.initializePotentialDrag);
    }

    private void Release(PointerEventData d, GameObject? over)
    {
        ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
        var upHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // The pressed object must also be the click handler found from the release point. A drag
        // on that same object does not cancel the click, and when a click fires no drop is sent.
        if (d.pointerPress != null && d.pointerPress == upHandler && d.eligibleForClick)
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerClickHandler);
        else if (d.pointerDrag != null && d.dragging)
            ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.dropHandler);
        d.eligibleForClick = false;
        if (d.pointerPress != null) d.lastPress = d.pointerPress;
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerClick = null;
        // The drag fields are cleared only after this call, so drop and end-drag handlers still
        // see dragging as true and the dragged object set.
        if (d.pointerDrag != null && d.dragging) ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.endDragHandler);
        d.dragging = false;
        d.pointerDrag = null;
    }

    private void Drag(PointerEventData d)
    {
        if (!d.IsPointerMoving() || d.pointerDrag == null) return;
        // Compares squared lengths to avoid a root. With the default threshold of 10, a move of
        // (6, 8) gives 100 >= 100 and starts the drag; the first drag event follows in the same
        // call.
        if (!d.dragging && (!d.useDragThreshold || (d.pressPosition - d.position).LengthSquared() >= dragThreshold * dragThreshold))
        {
            ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.beginDragHandler);
            d.dragging = true;
        }
        if (!d.dragging) return;
        // When another object takes over the drag, such as a parent of the pressed one, the press
        // ends here with an up and can no longer become a click.
        if (d.pointerPress != d.pointerDrag)
        {
            ExecuteEvents.Execute(d.pointerPress, d, ExecuteEvents.pointerUpHandler);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        ExecuteEvents.Execute(d.pointerDrag, d, ExecuteEvents.dragHandler);
    }

    /// <summary>
    /// Finds the nearest ancestor shared by both objects, counting the objects themselves: if a
    /// lies inside b, the result is b. Null when either is null or they share no ancestor.
    /// </summary>
    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a.transform; x != null; x = x.parent)
            for (var y = b.transform; y != null; y = y.parent)
                if (x == y) return x.gameObject;
        return null;
    }

    /// <summary>
    /// Moves the hover from the old object to newEnter, notifying only the parts of the hierarchy
    /// that differ. Going from Panel/A to Panel/B exits A and enters B, while Panel hears nothing.
    /// </summary>
    private static void HandleEnterExit(PointerEventData d, GameObject? newEnter)
    {
        if (newEnter == null || d.pointerEnter == null)
        {
            // With no old or no new object there is no shared ancestor to stop at, so the whole
            // hovered list is exited. It iterates over a copy, so a change to the list by a
            // handler cannot break the loop.
            foreach (var h in d.hovered.ToArray()) ExecuteEvents.Execute(h, d, ExecuteEvents.pointerExitHandler);
            d.hovered.Clear();
            if (newEnter == null) { d.pointerEnter = null; return; }
        }
        if (d.pointerEnter == newEnter) return;
        var common = CommonRoot(d.pointerEnter, newEnter);
        if (d.pointerEnter != null)
        {
            for (var t = d.pointerEnter.transform; t != null; t = t.parent)
            {
                if (common != null && common.transform == t) break;
                ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerExitHandler);
                d.hovered.Remove(t.gameObject);
            }
        }
        // Set between the two loops: exit handlers still see the old object here, enter handlers
        // the new one.
        d.pointerEnter = newEnter;
        for (var t = newEnter.transform; t != null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, d, ExecuteEvents.pointerEnterHandler);
            if (!d.hovered.Contains(t.gameObject)) d.hovered.Add(t.gameObject);
        }
    }
}
