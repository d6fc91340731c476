/*
 * Turns raw key, mouse and pointer state into per-frame edges, touches and smoothed axes. Each
 * frame must run BeginFrame, then the source's Poll, then EndPoll: the first saves the previous
 * state, the second writes the new one and the third derives touches and axes from the two. Input
 * is a static view of the current engine's InputState. VirtualInput is a source that queues
 * changes and plays them back through Poll, holding some for later frames so that their edges can
 * be seen.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// The numbers are used directly as indexes into InputState's key arrays, so a new key must stay
/// below KeyCount.
/// </summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    /// <summary>
    /// These three must stay consecutive: Down and Up subtract Mouse0 to get the button index, so
    /// Mouse1 gives 324 - 323 = 1.
    /// </summary>
    Mouse0 = 323, Mouse1, Mouse2,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>Fills the input state once per frame (the window, a script, a test).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>
/// The raw and derived input of the current frame. Sources set held keys, pointers (by id, screen pixels with
/// the origin at the bottom left, like the UI), the mouse and tilt; the engine derives down/up edges and
/// touch phases. The mouse's left button is pointer 0.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 512;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _prev = new bool[KeyCount];
    private readonly Dictionary<int, (Vector2 pos, bool down)> _pointers = new();
    /// <summary>
    /// Holds the pointers that were down at the last EndPoll. Having an entry is what marks a
    /// pointer as previously down.
    /// </summary>
    private readonly Dictionary<int, Vector2> _lastPointerPos = new();
    private readonly List<Touch> _touches = new();
    private readonly float[] _axes = new float[2];

    public Vector2 MousePosition;
    public Vector2 MouseScroll;
    public Vector3 Acceleration = new(0, 0, -1);
    public readonly bool[] MouseButtons = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];

    public void SetKey(KeyCode key, bool held)
    {
        // None and codes outside 1 to 511 are ignored, so index 0 stays false.
        int k = (int)key;
        if (k > 0 && k < KeyCount) _held[k] = held;
    }

    public void ClearKeys() => Array.Clear(_held);

    /// <summary>Sets pointer <paramref name="id"/>; a pointer that is not set this frame is released.</summary>
    public void SetPointer(int id, Vector2 position, bool down) => _pointers[id] = (position, down);
    /// <summary>
    /// Acts only on a pointer already set this frame, as BeginFrame empties the table. A pointer
    /// left unset needs no call, because EndPoll releases it.
    /// </summary>
    public void ReleasePointer(int id)
    {
        if (_pointers.TryGetValue(id, out var p)) _pointers[id] = (p.pos, false);
    }

    internal void BeginFrame()
    {
        // The copies must be taken before the source writes, or every down and up edge would
        // vanish. Held keys and mouse buttons carry over, so a source may report changes only,
        // whereas pointers and scroll start empty and must be given again each frame.
        Array.Copy(_held, _prev, KeyCount);
        Array.Copy(MouseButtons, _prevMouse, 3);
        MouseScroll = Vector2.Zero;
        _pointers.Clear();
    }

    internal void EndPoll()
    {
        _touches.Clear();
        // A pointer that was down but is missing now is released at its last position, so its
        // Ended touch has a zero delta.
        foreach (var id in _lastPointerPos.Keys)
            if (!_pointers.ContainsKey(id)) _pointers[id] = (_lastPointerPos[id], false);
        foreach (var (id, p) in _pointers)
        {
            bool had = _lastPointerPos.TryGetValue(id, out var last);
            if (p.down)
            {
                // A pointer last seen at (10, 10) and now at (14, 10) is Moved with delta (4, 0);
                // at the same spot it is Stationary, and with no earlier entry it is Began with a
                // zero delta.
                var phase = !had ? TouchPhase.Began : (p.pos != last ? TouchPhase.Moved : TouchPhase.Stationary);
                _touches.Add(new Touch { fingerId = id, position = p.pos, deltaPosition = had ? p.pos - last : Vector2.Zero, phase = phase, tapCount = 1 });
                _lastPointerPos[id] = p.pos;
            }
            else
            {
                // A pointer that was not down before yields no touch, so hovering stays silent.
                // Removing the entry limits Ended to a single frame.
                if (had) _touches.Add(new Touch { fingerId = id, position = p.pos, deltaPosition = p.pos - last, phase = TouchPhase.Ended, tapCount = 1 });
                _lastPointerPos.Remove(id);
            }
        }
        // Dictionary order is not guaranteed; sorting by id gives touches a predictable order.
        _touches.Sort((a, b) => a.fingerId.CompareTo(b.fingerId));
        // Pointer 0 overrides a mouse position written by the source, even when it is not pressed.
        if (_pointers.TryGetValue(0, out var mouse)) MousePosition = mouse.pos;
        StepAxis(0, Raw(KeyCode.D, KeyCode.RightArrow) - Raw(KeyCode.A, KeyCode.LeftArrow));
        StepAxis(1, Raw(KeyCode.W, KeyCode.UpArrow) - Raw(KeyCode.S, KeyCode.DownArrow));
    }

    private float Raw(KeyCode a, KeyCode b) => _held[(int)a] || _held[(int)b] ? 1f : 0f;

    private void StepAxis(int i, float target)
    {
        // keyboard axes ease towards the keys at 3 units a second, and snap back through zero
        float dt = Math.Max(Time.unscaledDeltaTime, 1e-4f);
        float v = _axes[i];
        // With v at 0.6, target -1 and a step of 0.1 s, the value drops to 0 and then moves to
        // -0.3. On release the target is 0, so there is no snap and 0.6 eases to 0.3.
        if (target != 0 && Math.Sign(target) != Math.Sign(v) && v != 0) v = 0;
        _axes[i] = Mathf.MoveTowards(v, target, 3f * dt);
    }

    /// <summary>
    /// Mouse codes are answered from MouseButtons and the rest from the key array; codes out of
    /// range give false.
    /// </summary>
    public bool Held(KeyCode k) => k switch
    {
        KeyCode.Mouse0 => MouseButtons[0],
        KeyCode.Mouse1 => MouseButtons[1],
        KeyCode.Mouse2 => MouseButtons[2],
        _ => (int)k is > 0 and < KeyCount && _held[(int)k],
    };

    /// <summary>
    /// Compares this frame's state with the saved one, so the answer holds for the whole frame. A
    /// press and release within one Poll leave no edge.
    /// </summary>
    public bool Down(KeyCode k) => k switch
    {
        KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 => MouseButtons[k - KeyCode.Mouse0] && !_prevMouse[k - KeyCode.Mouse0],
        _ => (int)k is > 0 and < KeyCount && _held[(int)k] && !_prev[(int)k],
    };

    public bool Up(KeyCode k) => k switch
    {
        KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 => !MouseButtons[k - KeyCode.Mouse0] && _prevMouse[k - KeyCode.Mouse0],
        _ => (int)k is > 0 and < KeyCount && !_held[(int)k] && _prev[(int)k],
    };

    public bool MouseDown(int b) => b is >= 0 and < 3 && MouseButtons[b] && !_prevMouse[b];
    public bool MouseUp(int b) => b is >= 0 and < 3 && !MouseButtons[b] && _prevMouse[b];
    /// <summary>
    /// The same list is cleared and refilled by the next EndPoll, so copy it to keep touches beyond
    /// the frame.
    /// </summary>
    public IReadOnlyList<Touch> Touches => _touches;
    public bool AnyKey => _held.Any(h => h) || MouseButtons.Any(m => m);
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < KeyCount; i++) if (_held[i] && !_prev[i]) return true;
            return MouseDown(0) || MouseDown(1) || MouseDown(2);
        }
    }
    public float Axis(int i) => _axes[i];
    /// <summary>
    /// Reads the keys directly, without easing. Opposite keys held together cancel to 0.
    /// </summary>
    public float AxisRaw(int i) => i == 0
        ? Raw(KeyCode.D, KeyCode.RightArrow) - Raw(KeyCode.A, KeyCode.LeftArrow)
        : Raw(KeyCode.W, KeyCode.UpArrow) - Raw(KeyCode.S, KeyCode.DownArrow);
}

/// <summary>Static access to this frame's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, so it follows whichever engine is current.
    /// </summary>
    private static InputState S => Engine.Current.Input;
    public static bool GetKey(KeyCode key) => S.Held(key);
    public static bool GetKeyDown(KeyCode key) => S.Down(key);
    public static bool GetKeyUp(KeyCode key) => S.Up(key);
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && S.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => S.MouseDown(button);
    public static bool GetMouseButtonUp(int button) => S.MouseUp(button);
    public static Vector3 mousePosition => new(S.MousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.MouseScroll;
    public static int touchCount => S.Touches.Count;
    /// <summary>
    /// The index must lie between 0 and touchCount - 1; it is a position in the sorted list, not a
    /// finger id.
    /// </summary>
    public static Touch GetTouch(int index) => S.Touches[index];
    public static Touch[] touches => S.Touches.ToArray();
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;
    public static Vector3 acceleration => S.Acceleration;
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;

    /// <summary>"Horizontal" (A/D, arrows) and "Vertical" (W/S, arrows), smoothed; anything else is 0.</summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => S.Axis(0),
        "Vertical" => S.Axis(1),
        _ => 0f,
    };

    public static float GetAxisRaw(string name) => name switch
    {
        "Horizontal" => S.AxisRaw(0),
        "Vertical" => S.AxisRaw(1),
        _ => 0f,
    };
}

/// <summary>
/// Input injected by tests and the script driver. Changes queue up and are applied at most one change per key
/// or pointer per frame, so a press and a release given between two frames are seen on two frames.
/// </summary>
public sealed class VirtualInput : IInputSource
{
    /// <summary>
    /// The channel is the key code, or 10000 plus the pointer id, which keeps keys and non-negative
    /// pointer ids apart.
    /// </summary>
    private readonly Queue<(int channel, Action<InputState> apply)> _queue = new();
    /// <summary>
    /// Pointers now down with their positions, changed only when a queued action runs. Poll sends
    /// them again each frame, since InputState would otherwise release them.
    /// </summary>
    private readonly Dictionary<int, Vector2> _held = new();
    private readonly HashSet<int> _used = new();
    public Vector3 Acceleration = new(0, 0, -1);

    public void KeyDown(KeyCode k) => _queue.Enqueue(((int)k, s => s.SetKey(k, true)));
    public void KeyUp(KeyCode k) => _queue.Enqueue(((int)k, s => s.SetKey(k, false)));

    public void PointerDown(int id, Vector2 pos)
    {
        void Apply(InputState s)
        {
            _held[id] = pos;
            if (id != 0) return;
            s.MouseButtons[0] = true;
            s.MousePosition = pos;
        }
        _queue.Enqueue((10000 + id, Apply));
    }

    public void PointerMove(int id, Vector2 pos)
    {
        void Apply(InputState s)
        {
            // Moving a pointer that is not down does not press it; for id 0 only the mouse
            // position changes.
            if (_held.ContainsKey(id)) _held[id] = pos;
            if (id == 0) s.MousePosition = pos;
        }
        _queue.Enqueue((10000 + id, Apply));
    }

    public void PointerUp(int id, Vector2 pos)
    {
        void Apply(InputState s)
        {
            _held.Remove(id);
            // Sent explicitly so that the Ended touch carries the release position instead of the
            // last held one.
            s.SetPointer(id, pos, false);
            if (id == 0) { s.MouseButtons[0] = false; s.MousePosition = pos; }
        }
        _queue.Enqueue((10000 + id, Apply));
    }

    public void Poll(InputState state)
    {
        // apply in order; stop at the first change to a key or pointer that already changed this frame
        _used.Clear();
        // For A down, B down, A up, the first frame applies the two presses and stops, and the
        // second applies the release. Stopping, rather than skipping ahead, keeps later changes in
        // their given order.
        while (_queue.Count > 0 && !_used.Contains(_queue.Peek().channel))
        {
            var (channel, apply) = _queue.Dequeue();
            apply(state);
            _used.Add(channel);
        }
        foreach (var (id, pos) in _held) state.SetPointer(id, pos, true);
        state.Acceleration = Acceleration;
    }

    /// <summary>
    /// Says only that no change is waiting; keys and pointers may still be held down.
    /// </summary>
    public bool Idle => _queue.Count == 0;
}
