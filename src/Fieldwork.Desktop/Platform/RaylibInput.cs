using System.Numerics;
using Fieldwork.Engine;
using Raylib_cs;

namespace Fieldwork.Desktop.Platform;

/// <summary>
/// Keyboard, mouse and touch from the Raylib window. The mouse position is turned into the engine's screen
/// pixels (origin bottom-left); the left button is pointer 0 (and so touch 0); real touch points, where the
/// platform reports them, are pointers <see cref="TouchPointerBase"/> + their id.
/// </summary>
/// <remarks>
/// Keys and buttons are written only when the real device changes, so input injected by another source (the
/// script driver) in the same frame is not overwritten. Tilt: with no accelerometer on a desktop, the
/// acceleration's x follows the steering keys (A/D, Left/Right arrows), easing towards -1 or 1 at
/// <see cref="TiltRate"/> per second and back to 0 when released, like tilting a phone held flat; z completes
/// the unit vector pointing down out of the screen (flat = (0, 0, -1)).
/// </remarks>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Pointer id of the first real touch point (0 is the mouse).</summary>
    public const int TouchPointerBase = 1;
    public const float TiltRate = 4f;

    private static readonly (KeyboardKey raylib, KeyCode engine)[] KeyMap = BuildKeyMap();
    private readonly bool[] _lastKeys = new bool[KeyMap.Length];
    private readonly bool[] _lastButtons = new bool[3];
    private Vector2 _lastMouse = new(float.NaN);
    private float _tiltX;

    private static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) map.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        map.AddRange(new[]
        {
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Delete, KeyCode.Delete),
        });
        return map.ToArray();
    }

    public void Poll(InputState state)
    {
        int height = Raylib.GetScreenHeight();

        // several raylib keys may feed one engine key (Enter and keypad Enter): held if any is
        Span<bool> held = stackalloc bool[512];
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = Raylib.IsKeyDown(KeyMap[i].raylib);
            if (down) held[(int)KeyMap[i].engine] = true;
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var k = KeyMap[i].engine;
            bool now = held[(int)k];
            if (now != _lastKeys[i]) state.SetKey(k, now);
            _lastKeys[i] = now;
        }

        var raw = Raylib.GetMousePosition();
        var mouse = new Vector2(raw.X, height - raw.Y);
        if (mouse != _lastMouse) state.MousePosition = mouse;
        _lastMouse = mouse;

        for (int b = 0; b < 3; b++)
        {
            var button = b switch { 0 => MouseButton.Left, 1 => MouseButton.Right, _ => MouseButton.Middle };
            bool now = Raylib.IsMouseButtonDown(button);
            if (now != _lastButtons[b]) state.MouseButtons[b] = now;
            _lastButtons[b] = now;
        }
        if (_lastButtons[0]) state.SetPointer(0, mouse, true);

        // desktop builds report the left button as touch 0; further points are real touches
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var tp = Raylib.GetTouchPosition(i);
            if (i == 0 && _lastButtons[0] && Vector2.DistanceSquared(tp, raw) < 1f) continue;
            int id = Raylib.GetTouchPointId(i);
            state.SetPointer(TouchPointerBase + Math.Max(0, id), new Vector2(tp.X, height - tp.Y), true);
        }

        state.MouseScroll += Raylib.GetMouseWheelMoveV();

        float steer = (state.Held(KeyCode.D) || state.Held(KeyCode.RightArrow) ? 1f : 0f)
                    - (state.Held(KeyCode.A) || state.Held(KeyCode.LeftArrow) ? 1f : 0f);
        _tiltX = Mathf.MoveTowards(_tiltX, steer, TiltRate * Math.Max(Time.unscaledDeltaTime, 0f));
        state.Acceleration = new Vector3(_tiltX, 0f, -MathF.Sqrt(MathF.Max(0f, 1f - _tiltX * _tiltX)));
    }
}

/// <summary>Polls several sources in order; later sources win where they write the same thing.</summary>
public sealed class CompositeInput : IInputSource
{
    private readonly IInputSource[] _sources;
    public CompositeInput(params IInputSource[] sources) => _sources = sources;
    public IReadOnlyList<IInputSource> Sources => _sources;

    public void Poll(InputState state)
    {
        foreach (var s in _sources) s.Poll(state);
    }
}
