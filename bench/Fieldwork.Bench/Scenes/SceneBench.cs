/*
 * Acts as the parent of the measurements: it parses the options, selects the plays and starts one
 * child process after another from this same program, marked with "--child". A child hands its
 * numbers back as JSON on a "RESULT " line of its output. A child that gives no such line becomes
 * an "error" entry, so the other scenes still run and the table is still printed. Progress goes to
 * the error stream, which keeps it apart from the table.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fieldwork.Bench.Scenes;

/// <summary>
/// The scene benchmark: plays every scene of <see cref="ScenePlays"/> headless (simulation time per frame,
/// allocations, collections), in the window when a display is set (frames per second), and through repeated
/// round trips from the menu (resident memory), each run in a process of its own, and prints one table.
/// Usage: scenes [--scene LABEL[,LABEL…]] [--seconds S] [--window-seconds S] [--no-window] [--trips N]
/// [--shots DIR]
/// </summary>
public static class SceneBench
{
    public sealed class Options
    {
        public List<string> Scenes = new();
        public double Seconds = 300;
        public double WindowSeconds = 15;
        /// <summary>
        /// The window runs are on by default only where DISPLAY is set; the options can switch them
        /// off but not on.
        /// </summary>
        public bool Window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        public int Trips = 25;
        public string? Shots;
    }

    /// <summary>
    /// Returns 2 for an unknown option or when no scene matches, and 0 once the table is printed,
    /// even if a run failed; its error then shows in the table.
    /// </summary>
    public static int Run(string[] args)
    {
        // Has to come before the option loop, which would reject "--child" as unknown.
        if (args.Length > 0 && args[0] == "--child") return SceneChild.Run(args[1..]);
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop does not read it as an option. At the end of
            // the arguments i stays put and the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--scene": o.Scenes.AddRange(Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)); break;
                case "--seconds": o.Seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--window-seconds": o.WindowSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--no-window": o.Window = false; break;
                case "--trips": o.Trips = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--shots": o.Shots = Path.GetFullPath(Next()); break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        // A filter matches any part of a label but only the whole scene name, ignoring case; no
        // filter selects all plays.
        var plays = ScenePlays.All.Where(p => o.Scenes.Count == 0 || o.Scenes.Any(s =>
            p.Label.Contains(s, StringComparison.OrdinalIgnoreCase) || p.Scene.Equals(s, StringComparison.OrdinalIgnoreCase))).ToList();
        if (plays.Count == 0)
        {
            Console.Error.WriteLine("no scene matches; scenes: " + string.Join(", ", ScenePlays.All.Select(p => p.Label)));
            return 2;
        }

        var rows = new List<(ScenePlay play, Dictionary<string, JsonElement> sim, Dictionary<string, JsonElement>? win, Dictionary<string, JsonElement> trips)>();
        foreach (var p in plays)
        {
            Console.Error.WriteLine($"[scenes] {p.Label}: headless {o.Seconds:F0} s of play");
            var sim = Child("sim", p, o.Seconds.ToString(CultureInfo.InvariantCulture), o.Shots);
            Dictionary<string, JsonElement>? win = null;
            if (o.Window)
            {
                Console.Error.WriteLine($"[scenes] {p.Label}: window {o.WindowSeconds:F0} s");
                win = Child("window", p, o.WindowSeconds.ToString(CultureInfo.InvariantCulture), o.Shots);
            }
            Console.Error.WriteLine($"[scenes] {p.Label}: {o.Trips} round trips from the menu");
            var trips = Child("trips", p, o.Trips.ToString(CultureInfo.InvariantCulture), o.Shots);
            rows.Add((p, sim, win, trips));
        }

        Console.WriteLine();
        Console.WriteLine("| scene | fps (window) | sim ms p50 | p99 | max | alloc B/frame | GCs after 10 s (0/1/2) | RSS MB after 5 / 25 trips | notes |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (p, sim, win, trips) in rows)
        {
            // A dash when no window run was made, the error text when it failed, otherwise the
            // rate. The window's error is therefore left out of the notes below.
            string fps = win == null ? "–" : Str(win, "error") ?? F(win, "fps", "F1");
            string notes = string.Join("; ", new[] { Str(sim, "error"), Str(trips, "error"), Str(sim, "note"), win == null ? null : Str(win, "note") }.Where(s => s != null));
            Console.WriteLine($"| {p.Label} | {fps} | {F(sim, "p50", "F3")} | {F(sim, "p99", "F3")} | {F(sim, "max", "F2")} | " +
                $"{F(sim, "allocPerFrame", "F0")} | {Str(sim, "gcs") ?? "–"} | {F(trips, "rss5", "F0")} / {F(trips, "rss25", "F0")} | {notes} |");
        }
        return 0;
    }

    /// <summary>
    /// A missing key or a value that is not a number gives a dash, which is how the cells of a
    /// failed run are filled.
    /// </summary>
    private static string F(Dictionary<string, JsonElement> d, string key, string format) =>
        d.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble().ToString(format, CultureInfo.InvariantCulture) : "–";

    /// <summary>
    /// Null for a missing key or another kind of value, so callers can chain a fallback with ?? or
    /// filter it out.
    /// </summary>
    private static string? Str(Dictionary<string, JsonElement> d, string key) =>
        d.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Runs one measurement in a fresh process (its own heap, collections and resident memory) and reads
    /// the result line it prints.</summary>
    private static Dictionary<string, JsonElement> Child(string mode, ScenePlay play, string amount, string? shots)
    {
        // Redirecting the streams requires UseShellExecute to be off.
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // started through the dotnet host, the program is its first argument
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(SceneBench).Assembly.Location);
        // SceneChild.Run reads these by position once the first two are stripped, so the order
        // must match there. ArgumentList quotes each value, so a label with spaces stays one
        // argument; an empty last value means no screenshots.
        foreach (var a in new[] { "scenes", "--child", mode, play.Label, amount, shots ?? "" }) psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        var err = new StringBuilder();
        // Error lines arrive on another thread, hence the lock. Draining them in the background
        // keeps the child from blocking on a full pipe while this thread reads its standard
        // output.
        proc.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        proc.BeginErrorReadLine();
        // If several result lines come, the last one wins. Lines starting with [slow] or [log] are
        // passed on, and other output is dropped.
        string? result = null;
        while (proc.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith("RESULT ", StringComparison.Ordinal)) result = line[7..];
            else if (line.StartsWith("[slow]", StringComparison.Ordinal) || line.StartsWith("[log]", StringComparison.Ordinal)) Console.Error.WriteLine(line);
        // Without a timeout this also waits for the redirected error stream to end, so the tail
        // below is complete.
        proc.WaitForExit();
        if (result == null)
        {
            string tail;
            lock (err) tail = string.Join(" / ", err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(3));
            return new Dictionary<string, JsonElement> { ["error"] = JsonSerializer.SerializeToElement($"{mode} run failed (exit {proc.ExitCode}): {tail}") };
        }
        return JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(result)!;
    }
}
