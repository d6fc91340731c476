/*
 * Plays a text script against the running game. Load checks the form of every line before any of
 * them runs. BeforeFrame then does one of three things per frame: run a queued action, poll a
 * pending wait, or execute lines from _pc until one needs a frame. Execute asks for that frame by
 * returning true, with a condition in _waitingFor, an action in _pendingFrames, or neither for a
 * plain one-frame pause. Failures end in Stop, and the host must call RunEnded after the run so
 * that an unfinished script does not pass.
 */
using System.Globalization;
using System.Numerics;
using Fieldwork.Engine;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Desktop;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// Drives a run from a script: one command a line, '#' starts a comment. Between frames the host calls
/// <see cref="BeforeFrame"/>, which runs commands until one has to wait. Coordinates of tap, drag and pointer
/// are window pixels with the origin at the top left. The first failing check or unknown command stops the run.
/// </summary>
public sealed class ScriptDriver
{
    /// <summary>
    /// Number counts from 1 for messages. Raw is the line without comment and outer spaces; its
    /// inner spacing is kept because Rest takes expected texts from it.
    /// </summary>
    private readonly record struct Line(int Number, string[] Words, string Raw);

    private readonly List<Line> _lines = new();
    private readonly VirtualInput _input;
    private readonly List<LogEntry> _log;
    /// <summary>
    /// Index of the next line to run. It moves on before a line executes, so a pending wait belongs
    /// to line _pc - 1.
    /// </summary>
    private int _pc;
    private Func<bool>? _waitingFor;
    /// <summary>
    /// Set by waitfor and null for wait, drag and hold; RunEnded uses this to tell a check from a
    /// mere delay.
    /// </summary>
    private string? _waitFailure;
    /// <summary>
    /// In real time, so a timeout still runs out while game time stands still.
    /// </summary>
    private double _waitDeadline = double.MaxValue;
    /// <summary>
    /// Actions for the coming frames, taken one per frame; click, tap and "key tap" queue their
    /// release here.
    /// </summary>
    private readonly Queue<Action> _pendingFrames = new();

    /// <summary>Seconds of real time a <c>wait</c> may see game time stand still before it fails.</summary>
    public const double FrozenLimit = 30;

    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public bool QuitRequested { get; private set; }
    public string? FailureMessage { get; private set; }
    /// <summary>Writes a PNG of the next frame; null headless.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>
    /// Validate refuses a first word that is not listed. A new command also needs a case in
    /// Validate if it takes arguments, and one in Execute, where a word without a case does
    /// nothing.
    /// </summary>
    private static readonly string[] Commands =
    {
        "wait", "waitfor", "click", "tap", "drag", "key", "hold", "pointer", "expect", "screenshot", "timescale",
        "offline", "ads", "quit",
    };

    private ScriptDriver(VirtualInput input, List<LogEntry> log)
    {
        _input = input;
        _log = log;
    }

    /// <summary>Reads a script; returns null and an error (with the line number) when a line is not a command.</summary>
    public static ScriptDriver? Load(string text, VirtualInput input, List<LogEntry> log, out string? error)
    {
        var d = new ScriptDriver(input, log);
        error = null;
        var rows = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            var raw = rows[i];
            // The comment sign cuts the line wherever it stands, even inside a text argument, so
            // an expected text cannot contain it.
            int hash = raw.IndexOf('#');
            var body = (hash >= 0 ? raw[..hash] : raw).Trim();
            // Skipped lines still count, so the numbers in messages match the script as an editor
            // shows it.
            if (body.Length == 0) continue;
            var words = body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string? problem = Validate(words);
            if (problem != null)
            {
                error = $"script line {i + 1}: {problem}: {body}";
                return null;
            }
            d._lines.Add(new Line(i + 1, words, body));
        }
        return d;
    }

    /// <summary>
    /// Returns null for a good line. It checks only form: word counts, numbers and key names.
    /// Whether a scene or object exists is found out when the line runs. Needs at least one word,
    /// which Load ensures by skipping blank lines.
    /// </summary>
    private static string? Validate(string[] w)
    {
        if (!Commands.Contains(w[0])) return "unknown command";
        // Also false when the word is missing, so the cases below need no separate length test for
        // numbers.
        bool Num(int i) => i < w.Length && double.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out _);
        switch (w[0])
        {
            case "wait": return Num(1) ? null : "wait needs SECONDS";
            case "waitfor":
                if (w.Length < 3 || (w[1] != "scene" && w[1] != "object")) return "waitfor needs scene|object NAME [TIMEOUT]";
                return w.Length > 3 && !Num(3) ? "waitfor timeout must be a number" : null;
            case "click": return w.Length >= 2 ? null : "click needs NAME";
            case "tap": return Num(1) && Num(2) ? null : "tap needs X Y";
            case "drag": return Num(1) && Num(2) && Num(3) && Num(4) && Num(5) ? null : "drag needs X1 Y1 X2 Y2 SECONDS";
            case "key":
                if (w.Length < 3 || (w[1] != "down" && w[1] != "up" && w[1] != "tap")) return "key needs down|up|tap KEY";
                return ParseKey(w[2]) == KeyCode.None ? "unknown key" : null;
            case "hold": return w.Length >= 3 && ParseKey(w[1]) != KeyCode.None && Num(2) ? null : "hold needs KEY SECONDS";
            case "pointer":
                return w.Length >= 5 && (w[1] is "down" or "move" or "up") && int.TryParse(w[2], out _) && Num(3) && Num(4)
                    ? null : "pointer needs down|move|up ID X Y";
            case "expect":
                if (w.Length < 2) return "expect needs what to check";
                return w[1] switch
                {
                    "scene" or "active" or "inactive" => w.Length >= 3 ? null : $"expect {w[1]} needs NAME",
                    "pref" => w.Length >= 4 ? null : "expect pref needs KEY VALUE",
                    "text" => w.Length >= 3 ? null : "expect text needs NAME TEXT",
                    "log" => w.Length >= 3 ? null : "expect log needs TEXT",
                    _ => "unknown check",
                };
            case "screenshot": return w.Length >= 2 ? null : "screenshot needs FILE";
            // Num comes first so that Parse cannot throw; NaN is refused because its comparison
            // with 0 is false.
            case "timescale": return Num(1) && double.Parse(w[1], CultureInfo.InvariantCulture) >= 0 ? null : "timescale needs a value ≥ 0";
            case "offline": return w.Length >= 2 && (w[1] is "on" or "off") ? null : "offline needs on|off";
            case "ads": return w.Length >= 3 && w[1] == "fill" && (w[2] is "on" or "off") ? null : "ads needs fill on|off";
            // Only quit gets here; it takes no arguments.
            default: return null;
        }
    }

    /// <summary>
    /// Tries the short names, then single letters and digits by their offset ("c" is A + 2, "7" is
    /// Alpha0 + 7), then the KeyCode names in any case. None means unknown, and Validate refuses
    /// it.
    /// </summary>
    public static KeyCode ParseKey(string name)
    {
        string n = name.ToLowerInvariant();
        switch (n)
        {
            case "space": return KeyCode.Space;
            case "esc" or "escape": return KeyCode.Escape;
            case "enter" or "return": return KeyCode.Return;
            case "up": return KeyCode.UpArrow;
            case "down": return KeyCode.DownArrow;
            case "left": return KeyCode.LeftArrow;
            case "right": return KeyCode.RightArrow;
            case "shift": return KeyCode.LeftShift;
            case "tab": return KeyCode.Tab;
        }
        if (n.Length == 1 && n[0] is >= 'a' and <= 'z') return KeyCode.A + (n[0] - 'a');
        // Has to come before Enum.TryParse, which would take "7" as the numeric value 7 instead of
        // the digit key.
        if (n.Length == 1 && n[0] is >= '0' and <= '9') return KeyCode.Alpha0 + (n[0] - '0');
        return Enum.TryParse<KeyCode>(name, true, out var k) ? k : KeyCode.None;
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    /// <summary>
    /// The engine's y runs up from the bottom: on a screen 720 high, script y 100 becomes 620. The
    /// height is read when the command runs.
    /// </summary>
    private static Vector2 ToEngine(float x, float y) => new(x, Screen.height - y);

    /// <summary>Runs commands until one waits. Called once before every frame.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        // Queued actions go first and use up the call, so a press has had a frame of its own
        // before its release.
        if (_pendingFrames.Count > 0)
        {
            _pendingFrames.Dequeue()();
            return;
        }
        if (_waitingFor != null)
        {
            // A condition that holds lets the call go on to the next lines at once. It is tested
            // before the deadline, so one that comes true just at the limit still passes.
            if (_waitingFor()) { _waitingFor = null; _waitDeadline = double.MaxValue; }
            else
            {
                if (Time.realtimeSinceStartupAsDouble >= _waitDeadline) Fail(_lines[_pc - 1], _waitFailure ?? "timed out");
                return;
            }
        }
        while (_pc < _lines.Count && !Finished)
        {
            var line = _lines[_pc++];
            try
            {
                if (Execute(line)) return;
            }
            catch (Exception e)
            {
                // An exception from a command becomes a script failure with its line, and the loop
                // ends because Fail sets Finished.
                Fail(line, e.Message);
            }
        }
        // Reached only when no line asked for a frame. A script ending in a tap therefore finishes
        // on the third call: press, release, then here.
        if (_pc >= _lines.Count && _waitingFor == null && _pendingFrames.Count == 0) Finished = true;
    }

    /// <summary>Called when the run stops. A script cut short (by --seconds, --frames, the game quitting or the
    /// window closing) while a waitfor was pending or lines were still to run has not passed.</summary>
    public void RunEnded()
    {
        if (Finished) return;
        // Only a pending waitfor is a failed check. If the last line is "wait 60" and the run
        // stops after 10 s, the script passes; with lines left after it, the first of those is
        // reported.
        if (_waitingFor != null && _waitFailure != null) Fail(_lines[_pc - 1], "the run ended before this check held");
        else if (_pc < _lines.Count) Fail(_lines[_pc], "the run ended before this line ran");
        Finished = true;
    }

    private void Fail(Line line, string why) => Stop($"script line {line.Number}: {why}: {line.Raw}");

    /// <summary>
    /// Also called directly by the frozen-time test, which words its own message. Setting Finished
    /// makes BeforeFrame return at once from then on.
    /// </summary>
    private void Stop(string failure)
    {
        Failed = true;
        Finished = true;
        FailureMessage = failure;
    }

    /// <summary>
    /// There is one wait at a time; a new one replaces it. The default timeout means no deadline
    /// and is kept as it is instead of being added to the clock.
    /// </summary>
    private void WaitUntil(Func<bool> condition, double timeoutSeconds = double.MaxValue, string? failure = null)
    {
        _waitingFor = condition;
        _waitFailure = failure;
        _waitDeadline = timeoutSeconds == double.MaxValue ? double.MaxValue : Time.realtimeSinceStartupAsDouble + timeoutSeconds;
    }

    /// <summary>Runs one command; true when the run has to wait for frames.</summary>
    private bool Execute(Line line)
    {
        var w = line.Words;
        switch (w[0])
        {
            case "wait":
            {
                // The small allowance absorbs rounding: "wait 1" begun at 2 s ends once game time
                // reaches 2.999999.
                double end = Time.timeAsDouble + F(w[1]) - 1e-6;
                // game time can stand still (time scale 0, e.g. under a full-screen ad): a wait that has seen no game
                // time pass for FrozenLimit seconds of real time fails instead of hanging the run
                double lastGameTime = Time.timeAsDouble, stillSince = Time.realtimeSinceStartupAsDouble;
                // The captured locals live on between polls: each advance of game time restarts
                // the real-time count.
                WaitUntil(() =>
                {
                    if (Time.timeAsDouble >= end) return true;
                    double now = Time.realtimeSinceStartupAsDouble;
                    if (Time.timeAsDouble > lastGameTime)
                    {
                        lastGameTime = Time.timeAsDouble;
                        stillSince = now;
                    }
                    else if (now - stillSince >= FrozenLimit)
                    {
                        Stop($"game time is frozen (time scale {Time.timeScale.ToString(CultureInfo.InvariantCulture)}) at line {line.Number}: {line.Raw}");
                    }
                    return false;
                });
                return true;
            }
            case "waitfor":
            {
                string name = w[2];
                // Ten seconds of real time when the script names no timeout.
                double timeout = w.Length > 3 ? F(w[3]) : 10;
                Func<bool> met = w[1] == "scene"
                    ? () => SceneManager.GetActiveScene().name == name
                    : () => ObjectLookup.Find(name, includeInactive: false) != null;
                // once it holds, let one frame run so what just appeared has started before the next command
                int seenAt = -1;
                WaitUntil(() =>
                {
                    // If the condition is lost again before the extra frame, the count starts
                    // over. First seen in frame 100, it passes in frame 101 at the earliest.
                    if (!met()) { seenAt = -1; return false; }
                    if (seenAt < 0) seenAt = Time.frameCount;
                    return Time.frameCount > seenAt;
                }, timeout, w[1] == "scene" ? $"scene {name} did not load in {timeout} s" : $"object {name} did not appear in {timeout} s");
                return true;
            }
            case "click":
            {
                // A name may contain spaces. The words are joined with single ones, so runs of
                // spaces in the script collapse.
                string name = string.Join(' ', w.Skip(1));
                // Looked up once; the release goes to the same point even if the element moves in
                // between.
                var at = HostHooks.UiCenter(name);
                if (at == null) { Fail(line, $"no active UI element named {name}"); return true; }
                _input.PointerDown(0, at.Value);
                _pendingFrames.Enqueue(() => _input.PointerUp(0, at.Value));
                return true;
            }
            case "tap":
            {
                var at = ToEngine(F(w[1]), F(w[2]));
                _input.PointerDown(0, at);
                _pendingFrames.Enqueue(() => _input.PointerUp(0, at));
                return true;
            }
            case "drag":
            {
                var a = ToEngine(F(w[1]), F(w[2]));
                var b = ToEngine(F(w[3]), F(w[4]));
                // A negative time counts as zero, and the pointer then goes to the end on the
                // first poll.
                float seconds = Math.Max(F(w[5]), 0f);
                _input.PointerDown(0, a);
                // Real time, so a drag goes on while the time scale is 0.
                double start = Time.realtimeSinceStartupAsDouble;
                bool released = false;
                WaitUntil(() =>
                {
                    // the final move and the release share the pointer, so they are polled on two frames: go on
                    // only once the release has reached the game
                    if (released) return _input.Idle;
                    // The share of the way covered: 0.5 s into a 2 s drag gives 0.25, a quarter of
                    // the line from a to b.
                    double t = seconds <= 0 ? 1 : (Time.realtimeSinceStartupAsDouble - start) / seconds;
                    if (t >= 1)
                    {
                        _input.PointerMove(0, b);
                        _input.PointerUp(0, b);
                        released = true;
                        return false;
                    }
                    _input.PointerMove(0, Vector2.Lerp(a, b, (float)t));
                    return false;
                });
                return true;
            }
            case "key":
            {
                var k = ParseKey(w[2]);
                // Down and up need no frame, so several keys can change before the same one. A tap
                // keeps the key down for a frame and queues the release.
                if (w[1] == "down") _input.KeyDown(k);
                else if (w[1] == "up") _input.KeyUp(k);
                else
                {
                    _input.KeyDown(k);
                    _pendingFrames.Enqueue(() => _input.KeyUp(k));
                    return true;
                }
                return false;
            }
            case "hold":
            {
                var k = ParseKey(w[1]);
                _input.KeyDown(k);
                double end = Time.realtimeSinceStartupAsDouble + F(w[2]);
                bool up = false;
                WaitUntil(() =>
                {
                    // The poll that releases the key still answers false, so a frame runs with the
                    // key up before the next line.
                    if (up) return true;
                    if (Time.realtimeSinceStartupAsDouble < end - 1e-6) return false;
                    _input.KeyUp(k);
                    up = true;
                    return false;
                });
                return true;
            }
            case "pointer":
            {
                int id = int.Parse(w[2], CultureInfo.InvariantCulture);
                var at = ToEngine(F(w[3]), F(w[4]));
                if (w[1] == "down") _input.PointerDown(id, at);
                else if (w[1] == "move") _input.PointerMove(id, at);
                else _input.PointerUp(id, at);
                // Waits a frame, so down, move and up on successive lines reach the game in
                // successive frames.
                return true;
            }
            case "expect": return Expect(line);
            case "screenshot":
                // Headless this only warns, so one script serves both modes. The frame requested
                // afterwards is the one to be pictured.
                if (Screenshot == null) Debug.LogWarning($"script line {line.Number}: screenshot needs a window; skipped");
                else Screenshot(string.Join(' ', w.Skip(1)));
                return true;
            case "timescale":
                Time.timeScale = F(w[1]);
                return false;
            case "offline":
                Engine.Current.Offline = w[1] == "on";
                return false;
            case "ads":
                HostHooks.SetAdsFill(w[2] == "on");
                return false;
            case "quit":
                // Finished without Failed: RunEnded then returns early, and the lines after quit
                // do not count as missed.
                QuitRequested = true;
                Finished = true;
                return true;
        }
        return false;
    }

    private static string Rest(Line line, int skipWords)
    {
        // the text after the first skipWords words, as written
        var s = line.Raw;
        // Walks over whole words so the remainder keeps its spacing: for "expect text Title New
        // game" and 3 words, the result is "New  game" with both spaces.
        int idx = 0;
        for (int i = 0; i < skipWords; i++)
        {
            while (idx < s.Length && char.IsWhiteSpace(s[idx])) idx++;
            while (idx < s.Length && !char.IsWhiteSpace(s[idx])) idx++;
        }
        return s[idx..].Trim();
    }

    /// <summary>
    /// Returns Finished, so a check that holds lets the next line run before the same frame, and a
    /// failed one ends the script.
    /// </summary>
    private bool Expect(Line line)
    {
        var w = line.Words;
        switch (w[1])
        {
            case "scene":
            {
                var actual = SceneManager.GetActiveScene().name;
                if (actual != w[2]) Fail(line, $"scene is {actual}");
                break;
            }
            case "active":
                // The second lookup, with inactive objects included, only serves to tell a missing
                // object from an inactive one in the message.
                if (ObjectLookup.Find(w[2], includeInactive: false) == null)
                    Fail(line, ObjectLookup.Find(w[2], includeInactive: true) == null ? "no such object" : "object is inactive");
                break;
            case "inactive":
            {
                // A missing object fails as well. The hierarchy is what counts, so an object that
                // is itself on under an inactive parent passes as inactive.
                var go = ObjectLookup.Find(w[2], includeInactive: true);
                if (go == null) Fail(line, "no such object");
                else if (go.activeInHierarchy) Fail(line, "object is active");
                break;
            }
            case "pref":
            {
                string expected = Rest(line, 3);
                // Until the host replaces the PrefText delegate it returns null, and the check
                // fails as not set.
                string? actual = PrefText(w[2]);
                if (actual == null) Fail(line, "key is not set");
                else if (!SameValue(actual, expected)) Fail(line, $"value is {actual}");
                break;
            }
            case "text":
            {
                // The element's name is a single word here, unlike in click, because the rest of
                // the line is the expected text. The comparison is exact.
                string expected = Rest(line, 3);
                var actual = HostHooks.UiText(w[2]);
                if (actual == null) Fail(line, "no text element with that name");
                else if (actual != expected) Fail(line, $"text is \"{actual}\"");
                break;
            }
            case "log":
            {
                string expected = Rest(line, 2);
                bool found;
                // The sink may add entries from other threads, hence the lock. The search covers
                // the whole log since the start of the run and respects case.
                lock (_log) found = _log.Any(l => l.Message.Contains(expected, StringComparison.Ordinal));
                if (!found) Fail(line, "no log line contains that text");
                break;
            }
        }
        return Finished;
    }

    /// <summary>The stored value of a preference key as text, or null when it is not set.</summary>
    public static Func<string, string?> PrefText = _ => null;

    /// <summary>
    /// Equal text passes at once; otherwise both sides must be numbers, so "0.50" matches 0.5. The
    /// tolerance is 1e-6 up to a size of 1 and grows with the expected value beyond that: for
    /// 2000000 it is 2.
    /// </summary>
    private static bool SameValue(string actual, string expected)
    {
        if (actual == expected) return true;
        return double.TryParse(actual, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) &&
               double.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var b) &&
               Math.Abs(a - b) <= 1e-6 * Math.Max(1, Math.Abs(b));
    }
}
