/*
 * Takes the game from its arguments to an exit code. Run goes through options, script text, data
 * dir, lock and log file, then installs a log sink and calls RunEngine, which opens the
 * preferences, registers the scenes, loads the script and runs either the headless loop or
 * WindowRunner. The list the sink fills is the one the script's log checks search, so the sink
 * must be in place before the engine runs. Teardown goes inside out: preferences, engine, sink,
 * log file, and the instance lock last.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Fieldwork.Engine;
using Fieldwork.Engine.Testing;

namespace Fieldwork.Desktop;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// Parses the command line, prepares the engine (data dir, store, scenes) and runs the game headless or in a
/// window. Bad options, unknown scenes and bad scripts give one error line and exit code 2; a failed script
/// check exits 1.
/// </summary>
public static class Launcher
{
    /// <summary>
    /// Game time handed to each headless Tick. It does not depend on the machine's speed: 600 ticks
    /// feed the engine 10 s.
    /// </summary>
    public const float HeadlessStep = 1f / 60f;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            // Parse has one failure path, so asking for help arrives as the error text "help" and
            // is turned into a normal exit here.
            if (error == "help") { stdout.WriteLine(Options.Usage); return 0; }
            stderr.WriteLine($"error: {error}");
            stderr.WriteLine(Options.Usage);
            return 2;
        }

        string? scriptText = null;
        if (options.Script != null)
        {
            // Only the text is read here, before any directory is created, so a wrong path leaves
            // nothing behind. Parsing waits for RunEngine, which has the input and the log the
            // driver needs.
            try { scriptText = File.ReadAllText(options.Script); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"error: cannot read script {options.Script}: {e.Message}");
                return 2;
            }
        }

        string dataDir = options.ResolveDataDir();
        // Does nothing when the directory exists. It has to come before the lock, because opening
        // the lock file creates the file but not its directory.
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: cannot use data dir {dataDir}: {e.Message}");
            return 2;
        }
        // Null means another process has the data dir. A lock that is merely not held (a read-only
        // directory) passes the test below and the run goes on. It is released when Run returns,
        // after the preferences are closed.
        using var instanceLock = DataDirLock.TryAcquire(dataDir);
        if (instanceLock == null)
        {
            stderr.WriteLine($"error: the data dir {dataDir} is in use by another running game");
            return 2;
        }

        var log = new List<LogEntry>();
        using var logFile = OpenLog(options.LogFile, stderr);
        // OpenLog returns null both when no log was asked for and when opening failed; only the
        // second ends the run, and its error is already printed.
        if (options.LogFile != null && logFile == null) return 2;
        Action<LogEntry> sink = e =>
        {
            string line = FormatLog(e);
            // ScriptDriver locks the same list while searching it. The lock also keeps the entries
            // in the same order in the list, on stderr and in the file when several threads log.
            lock (log)
            {
                log.Add(e);
                stderr.WriteLine(line);
                logFile?.WriteLine(line);
            }
        };
        Debug.AddSink(sink);
        try
        {
            return RunEngine(options, scriptText, dataDir, log, stdout, stderr);
        }
        finally
        {
            // Runs before the using declarations above dispose the log file, so no later message
            // is written to a closed writer.
            Debug.RemoveSink(sink);
            logFile?.Flush();
        }
    }

    private static StreamWriter? OpenLog(string? path, TextWriter stderr)
    {
        if (path == null) return null;
        try
        {
            // The full path is taken first so that a bare name such as "run.log" yields the
            // current directory rather than an empty string.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Each run replaces the previous log. AutoFlush hands every line on at once, so the
            // lines before a crash are not left in the writer's buffer.
            return new StreamWriter(path, append: false, Encoding.UTF8) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: cannot write log {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The time is padded to eight characters with three decimals: a warning at 1.5 s reads "[W
    /// 1.500] text". Levels other than warning and error show as I.
    /// </summary>
    public static string FormatLog(LogEntry e)
    {
        char level = e.Level switch { LogLevel.Warning => 'W', LogLevel.Error => 'E', _ => 'I' };
        return string.Create(CultureInfo.InvariantCulture, $"[{level} {e.Time,8:F3}] {e.Message}");
    }

    private static int RunEngine(Options options, string? scriptText, string dataDir, List<LogEntry> log,
        TextWriter stdout, TextWriter stderr)
    {
        var input = new VirtualInput();
        using var engine = new Engine
        {
            DataDir = dataDir,
            ConfigDir = Path.Combine(AppContext.BaseDirectory, "config"),
            Offline = options.Offline,
        };
        engine.Platform = new HeadlessPlatform();
        // Opened only after Run has taken the lock on the directory; the finally below closes it
        // on the early error returns too.
        Prefs.Open(dataDir);
        try
        {
            GameContent.RegisterScenes(engine);
            // Names can be looked up only after RegisterScenes has filled the list.
            if (options.Scene != null && engine.Scenes.IndexOf(options.Scene) < 0)
            {
                stderr.WriteLine($"error: unknown scene '{options.Scene}' (scenes: {string.Join(", ", engine.Scenes.Names)})");
                return 2;
            }

            ScriptDriver? script = null;
            if (scriptText != null)
            {
                // The driver writes to the same VirtualInput the engine reads, and searches the
                // same list the sink fills.
                script = ScriptDriver.Load(scriptText, input, log, out var scriptError);
                if (script == null)
                {
                    stderr.WriteLine($"error: {scriptError}");
                    return 2;
                }
                // Gives "expect pref" the same text form of a value that DumpPrefs uses for its
                // fallback.
                ScriptDriver.PrefText = PrefText;
            }

            if (options.Headless && options.Window is { } screen) Screen.SetSize(screen.width, screen.height);
            int code = options.Headless
                ? RunHeadless(engine, options, input, script)
                : WindowRunner.Run(engine, options, input, script);

            // Quitting comes before the flush and the dump, so preferences changed while quitting
            // are included in both.
            engine.Quit();
            // Must precede the Failed test: it is what turns a script that was cut short into a
            // failed one.
            script?.RunEnded();
            if (script is { Failed: true })
            {
                stderr.WriteLine(script.FailureMessage);
                code = 1;
            }
            Prefs.Flush();
            if (options.DumpPrefs) stdout.WriteLine(DumpPrefs());
            return code;
        }
        finally
        {
            Prefs.Close();
        }
    }

    /// <summary>Fixed steps of 1/60 s of game time, as fast as it goes.</summary>
    private static int RunHeadless(Engine engine, Options options, VirtualInput input, ScriptDriver? script)
    {
        engine.InputSource = input;
        engine.Start(options.Scene);
        long frames = 0;
        while (true)
        {
            // Limits are tested before the tick, so --frames 0 starts the scene and runs no frame,
            // and --frames 3 runs exactly three.
            if (options.Frames is { } maxFrames && frames >= maxFrames) break;
            // The tolerance stops rounding in the clock from costing one more tick: 9.9999999999
            // counts as 10.
            if (options.Seconds is { } maxSeconds && Time.realtimeSinceStartupAsDouble >= maxSeconds - 1e-9) break;
            if (engine.QuitRequested) break;
            if (script != null)
            {
                // The script acts before the tick, so its input is there for the coming frame.
                // Once it has finished, no further frame runs.
                script.BeforeFrame();
                if (script.Finished) break;
            }
            else if (options.Frames == null && options.Seconds == null)
            {
                // headless without a script or a limit has nothing to wait for
                Debug.LogWarning("--headless without --script, --seconds or --frames: running 10 s");
                // Setting the limit also makes this branch false on the next pass, so the warning
                // appears once.
                options.Seconds = 10;
            }
            engine.Tick(HeadlessStep);
            frames++;
        }
        if (options.Screenshot != null) Debug.LogWarning("--screenshot needs a window; no picture written headless");
        // A failed script is not reported here; RunEngine replaces this code with 1.
        return 0;
    }

    /// <summary>
    /// Searches all entries because the text depends on the stored value's type. Null means the key
    /// is not set, which differs from an empty value.
    /// </summary>
    private static string? PrefText(string key)
    {
        if (!Prefs.HasKey(key)) return null;
        foreach (var e in Prefs.GetAll())
            if (e.Key == key) return ValueText(e.Value);
        return null;
    }

    /// <summary>
    /// The float case must stay ahead of IFormattable, which float also implements. "R" gives text
    /// that parses back to the same float, whatever the system's culture.
    /// </summary>
    private static string ValueText(object v) => v switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <summary>Every saved key with its type and value, as a JSON array.</summary>
    public static string DumpPrefs()
    {
        // Ordinal order makes dumps comparable between runs and machines; capitals sort before
        // small letters.
        var rows = Prefs.GetAll().OrderBy(e => e.Key, StringComparer.Ordinal);
        var sb = new StringBuilder();
        // The JSON writer holds its output until it is flushed or disposed, so the text is
        // complete only after this block.
        using (var w = new Utf8JsonWriter(new MemoryStreamWriter(sb), new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var e in rows)
            {
                w.WriteStartObject();
                w.WriteString("key", e.Key);
                w.WriteString("type", e.Type.ToString().ToLowerInvariant());
                switch (e.Value)
                {
                    case int i: w.WriteNumber("value", i); break;
                    // JSON has no NaN or infinity: those are written as the strings "NaN", "Infinity", "-Infinity"
                    case float f when float.IsFinite(f): w.WriteNumber("value", f); break;
                    case float f: w.WriteString("value", float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity"); break;
                    default: w.WriteString("value", ValueText(e.Value)); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return sb.ToString();
    }

    /// <summary>Collects what a JSON writer writes as text.</summary>
    private sealed class MemoryStreamWriter : Stream
    {
        private readonly StringBuilder _sb;
        public MemoryStreamWriter(StringBuilder sb) => _sb = sb;
        public override void Write(byte[] buffer, int offset, int count) => _sb.Append(Encoding.UTF8.GetString(buffer, offset, count));
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _sb.Length;
        public override long Position { get => _sb.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

/// <summary>Platform services without a desktop: links are recorded, the network is the machine's own.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public void OpenUrl(string url)
    {
        Debug.Log($"Open link (headless, not opened): {url}");
        // Nothing was opened, so the game is told the link failed.
        Application.ReportOpenURLFailed(url);
    }
    public void Quit() { }
    public void SetResolution(int width, int height, bool fullScreen) => Screen.SetSize(width, height);
    /// <summary>
    /// Null until the first query, so the first call asks the system.
    /// </summary>
    private long? _reachableCheckedAt;
    private bool _reachable;

    /// <summary>Any non-loopback interface up; asked at most every two seconds, as the window's platform does
    /// (the query reads the system's interface list and is asked every frame).</summary>
    public bool IsNetworkReachable()
    {
        long now = Environment.TickCount64;
        // TickCount64 counts milliseconds: after a check at 10000, calls up to 11999 reuse the
        // answer and one at 12000 asks again.
        if (_reachableCheckedAt is { } last && now - last < 2000) return _reachable;
        _reachableCheckedAt = now;
        _reachable = NetworkCheck.AnyInterfaceUp();
        return _reachable;
    }
}

/// <summary>
/// Keeps no state and queries the system on every call, so a caller that asks each frame has to
/// cache the answer, as HeadlessPlatform does.
/// </summary>
public static class NetworkCheck
{
    /// <summary>True when any non-loopback network interface is up.</summary>
    public static bool AnyInterfaceUp()
    {
        try
        {
            return System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(n =>
                n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up &&
                n.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback);
        }
        catch
        {
            // A failed query counts as no network, so callers need no error handling.
            return false;
        }
    }
}
