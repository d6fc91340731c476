/*
 * Run sets up the engine, store, input and log sink, hands them to Sim, Window or Trips by mode,
 * and prints whatever they put in the shared result dictionary. Sim and Window first play the
 * reach script to get to the scene and then repeat the play script while measuring; Trips only
 * waits for the menu and then loads scenes directly. A failure at any of these stages is thrown as
 * an exception, which Run turns into an "error" entry. Scripts are always advanced before the tick
 * or frame they steer.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Fieldwork.Desktop;
using Fieldwork.Desktop.Platform;
using Debug = Fieldwork.Engine.Debug;

namespace Fieldwork.Bench.Scenes;

using Engine = Fieldwork.Engine.Engine;

/// <summary>
/// One measurement of one scene, in its own process: the game set up as the launcher sets it up (a fresh data
/// dir, the game's scenes, the script driver), reached from the start through the menu, then measured. Prints
/// one line "RESULT {json}".
/// </summary>
internal static class SceneChild
{
    /// <summary>
    /// Game time per headless tick: 60 ticks are one second of play, however long they take on the
    /// clock.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Takes the mode, the play's label, an amount (seconds, or the number of trips) and optionally
    /// a screenshot directory.
    /// </summary>
    public static int Run(string[] args)
    {
        string mode = args[0];
        // Throws unless exactly one play has this label. That happens outside the try block, so no
        // result line is printed and the parent reports the failed process.
        var play = ScenePlays.All.Single(p => p.Label == args[1]);
        double amount = double.Parse(args[2], CultureInfo.InvariantCulture);
        string? shots = args.Length > 3 && args[3].Length > 0 ? args[3] : null;
        string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "fieldwork-scenes", Guid.NewGuid().ToString("N"))).FullName;
        var log = new List<LogEntry>();
        int errors = 0;
        string? firstError = null;
        // The lock covers the list and the error counters, as entries may come from several
        // threads. Only the first line of the first counted error is kept, for the note.
        Action<LogEntry> sink = e =>
        {
            lock (log)
            {
                // the log is kept for the script's checks; keep it from growing without bound in a long run
                if (log.Count > 10000) log.RemoveRange(0, 5000);
                // With 10,001 entries present the oldest 5,000 go first, and this one makes 5,002.
                log.Add(e);
                // with ads switched off, the ad layer reports its missing fills as errors
                if (e.Level == LogLevel.Error && !e.Message.Contains("No fill", StringComparison.Ordinal)) { errors++; firstError ??= e.Message.Split('\n')[0]; }
            }
        };
        // Registered before the engine exists, so errors logged during the setup count too.
        Debug.AddSink(sink);
        var result = new Dictionary<string, object?>();
        try
        {
            var input = new VirtualInput();
            using var engine = new Engine
            {
                DataDir = dir,
                ConfigDir = Path.Combine(AppContext.BaseDirectory, "config"),
            };
            engine.Platform = new HeadlessPlatform();
            // Opened on the new, empty directory before the seed runs, so no values saved by an
            // earlier run get in.
            Prefs.Open(dir);
            play.Seed?.Invoke();
            GameContent.RegisterScenes(engine);
            engine.InputSource = input;
            try
            {
                switch (mode)
                {
                    case "sim": Sim(engine, input, log, play, amount, result); break;
                    case "window": Window(engine, input, log, play, amount, shots, result); break;
                    case "trips": Trips(engine, input, log, play, (int)amount, result); break;
                    default: throw new ArgumentException("unknown mode " + mode);
                }
            }
            finally
            {
                // The quit comes first, while the store is still open, so what the game saves on
                // quitting can be flushed. All of this runs before the engine is disposed at the
                // end of the outer try block.
                engine.SendApplicationQuit();
                Prefs.Flush();
                Prefs.Close();
            }
        }
        catch (Exception e)
        {
            // Entries a mode stored before it failed stay in the result beside the error.
            result["error"] = e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            Debug.RemoveSink(sink);
            // The engine is disposed and the store closed by now. A file that cannot be deleted
            // must not cost a finished measurement.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        // Logged errors do not fail a run; they are added after the mode's own note, and left out
        // when the run already has an error.
        if (errors > 0 && !result.ContainsKey("error"))
        {
            string logged = $"{errors} errors logged, first: {firstError}";
            result["note"] = result.TryGetValue("note", out var note) ? note + "; " + logged : logged;
        }
        // The default serializer writes no line breaks and escapes those inside strings, so the
        // result stays on the one line the parent looks for.
        Console.WriteLine("RESULT " + JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>
    /// A script that does not parse ends the run with the loader's message.
    /// </summary>
    private static ScriptDriver Load(string text, VirtualInput input, List<LogEntry> log) =>
        ScriptDriver.Load(text, input, log, out var error) ?? throw new InvalidOperationException(error);

    /// <summary>Runs the reach script headless; throws when it fails or the scene is not the expected one.</summary>
    private static void Reach(Engine engine, VirtualInput input, List<LogEntry> log, ScenePlay play)
    {
        engine.Start();
        var reach = Load(play.Reach, input, log);
        // The script sets up its input before each tick, and its end is checked in between, so no
        // tick follows the last step.
        for (int frame = 0; ; frame++)
        {
            reach.BeforeFrame();
            if (reach.Finished) break;
            // The limit counts frames, not clock time: 60 × 180 is 10,800 ticks.
            if (frame > 60 * 180) throw new TimeoutException("the reach script did not end in 180 s of game time");
            engine.Tick(Step);
        }
        CheckReached(reach, play);
    }

    private static void CheckReached(ScriptDriver reach, ScenePlay play)
    {
        // Checked before the scene, because the script's own message says more than the wrong
        // scene it may have stopped in.
        if (reach.Failed) throw new InvalidOperationException(reach.FailureMessage);
        string scene = SceneManager.GetActiveScene().name;
        if (scene != play.Scene) throw new InvalidOperationException($"reached {scene}, not {play.Scene}");
    }

    /// <summary>Headless, on the fixed step: the simulation's time per frame (the whole engine tick), the bytes
    /// the frame thread allocated per frame and the collections after the first 10 s of play.</summary>
    private static void Sim(Engine engine, VirtualInput input, List<LogEntry> log, ScenePlay play, double seconds, Dictionary<string, object?> result)
    {
        Reach(engine, input, log, play);
        int frames = (int)Math.Round(seconds * 60);
        // At most 10 s and at most half the run: 300 s gives 18,000 frames with 600 to settle, 5 s
        // gives 300 with 150. Only the allocation and collection figures skip these frames; the
        // frame times cover the whole run.
        int settle = Math.Min(600, frames / 2);
        var ms = new double[frames];
        var script = Load(play.Play, input, log);
        long ticks = 0, allocated = 0;
        int g0 = 0, g1 = 0, g2 = 0;
        var sw = new Stopwatch();
        // Both samplers are null unless asked for, because listening to runtime events adds work
        // of its own to the run.
        using var sampler = Environment.GetEnvironmentVariable("FIELDWORK_ALLOC_SAMPLES") == "1" ? new AllocationSampler() : null;
        using var jit = Environment.GetEnvironmentVariable("FIELDWORK_JIT_SAMPLES") == "1" ? new JitSampler() : null;
        // the log lines of steady play, by their start: each is a string made in a frame
        var lines = new Dictionary<string, int>();
        // Groups messages by their first 40 characters, so lines that differ only in a later
        // number are counted together. The Recording flag limits it to the frames after settling.
        Action<LogEntry> count = e => { if (sampler is { Recording: true }) lock (lines) { string k = e.Message[..Math.Min(40, e.Message.Length)]; lines[k] = lines.GetValueOrDefault(k) + 1; } };
        if (sampler != null) Debug.AddSink(count);
        var slow = new List<(double ms, int frame, bool gc)>();
        var slowAt = new Dictionary<int, (DateTime from, DateTime to)>();
        for (int f = 0; f < frames; f++)
        {
            if (f == settle)
            {
                // Collection counts are totals for the process, so the values at this point are
                // subtracted at the end.
                g0 = GC.CollectionCount(0); g1 = GC.CollectionCount(1); g2 = GC.CollectionCount(2);
                allocated = 0;
                if (sampler != null) sampler.Recording = true;
            }
            // Runs before the counters are read and the stopwatch starts, so the script's own cost
            // stays out of the figures.
            script.BeforeFrame();
            if (script.Finished)
            {
                if (script.Failed) throw new InvalidOperationException("play script: " + script.FailureMessage);
                // A play script shorter than the run starts over. The new one is advanced at once,
                // so this frame has its input as well.
                script = Load(play.Play, input, log);
                script.BeforeFrame();
            }
            // Counts this thread only; allocations on worker threads do not show up.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // A collection of a higher generation also raises the count of generation 0, so this
            // one number reveals any collection during the tick.
            int gcBefore = GC.CollectionCount(0);
            FrameMarks.Log.BeginFrame(f);
            var startedAt = DateTime.UtcNow;
            sw.Restart();
            engine.Tick(Step);
            sw.Stop();
            // Clock times are kept because the sampler's compile events carry clock times; the
            // stopwatch alone could not be matched with them.
            if (jit != null && sw.Elapsed.TotalMilliseconds > 4) slowAt[f] = (startedAt, DateTime.UtcNow);
            // Passed in whole microseconds: 2.5 ms becomes 2500.
            FrameMarks.Log.EndFrame(f, (int)(sw.Elapsed.TotalMilliseconds * 1000));
            if (sw.Elapsed.TotalMilliseconds > 2) slow.Add((sw.Elapsed.TotalMilliseconds, f, GC.CollectionCount(0) != gcBefore));
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (f >= settle) allocated += after - before;
            ms[f] = sw.Elapsed.TotalMilliseconds;
            ticks++;
        }
        // Sorting loses the frame order, which is why the slow list carries its own frame numbers.
        Array.Sort(ms);
        result["frames"] = frames;
        result["p50"] = ms[frames / 2];
        // For 18,000 frames this is index 17,820 of the sorted times; the Min keeps the index
        // inside the array.
        result["p99"] = ms[Math.Min(frames - 1, (int)(frames * 0.99))];
        result["max"] = ms[^1];
        result["allocPerFrame"] = (double)allocated / Math.Max(1, frames - settle);
        // Collections of generations 0, 1 and 2 since settling, as one string for the table.
        result["gcs"] = $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}";
        string scene = SceneManager.GetActiveScene().name;
        var notes = new List<string>();
        // Leaving the scene is only noted; the figures are still reported.
        if (scene != play.Scene) notes.Add($"the play left the scene for {scene}");
        if (sampler != null) notes.Add("allocated: " + sampler.Top(8));
        if (sampler != null)
            notes.Add($"{slow.Count} frames over 2 ms ({slow.Count(x => x.gc)} with a collection), slowest: " +
                string.Join(", ", slow.OrderByDescending(x => x.ms).Take(6).Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.ms:F1} ms at {x.frame / 60.0:F1} s{(x.gc ? " (GC)" : "")}"))));
        if (sampler != null)
        {
            // Removed before the dictionary is read, since the loop below takes no lock.
            Debug.RemoveSink(count);
            foreach (var kv in lines.OrderByDescending(kv => kv.Value).Take(12)) Console.WriteLine($"[log] {kv.Value} × {kv.Key}");
        }
        if (jit != null)
        {
            Thread.Sleep(500); // the listener's events arrive on a thread of their own
            foreach (var (ms1, frame, _) in slow.OrderByDescending(x => x.ms).Take(6))
            {
                // The slow list starts at 2 ms but time spans are kept only above 4 ms, so a frame
                // between the two has no span and is passed over.
                if (!slowAt.TryGetValue(frame, out var span)) continue;
                var (total, list) = jit.Between(span.from, span.to, 40);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[slow] {ms1:F1} ms at {frame / 60.0:F1} s: {total} methods compiled: {list}"));
            }
        }
        if (notes.Count > 0) result["note"] = string.Join("; ", notes);
    }

    /// <summary>In the window on the wall clock: frames per second over the measured seconds, after 3 s of play.</summary>
    private static void Window(Engine engine, VirtualInput input, List<LogEntry> log, ScenePlay play, double seconds, string? shots, Dictionary<string, object?> result)
    {
        Fieldwork.Desktop.Audio.RaylibAudioBackend.Install();
        // VSync is off so the display's refresh rate does not cap the result. The host sends no
        // quit on exit because Run sends it in its finally block.
        using var host = new WindowHost(engine, new WindowOptions { VSync = false, SendQuitOnExit = false });
        engine.Start();
        var reach = Load(play.Reach, input, log);
        ScriptDriver? script = null;
        var clock = Stopwatch.StartNew();
        double playStart = 0, measureStart = 0;
        long frames = 0;
        double submitAt = 0, presentAt = 0, collectAt = 0, cpuAt = 0, mainAt = 0;
        using var self = Process.GetCurrentProcess();
        bool measuring = false;
        // each measured frame's wall time: the slow frames (a panel's glide) hide in a mean frame rate
        var frameMs = new List<double>(capacity: 20000);
        double lastFrameAt = 0;
        int stage = 0; // 0 reach, 1 warm-up, 2 measure
        // The script's first step is taken before the window loop starts; the callback takes the
        // later ones.
        reach.BeforeFrame();
        // Moves through the three stages and returns true once, when the results are filled in, to
        // end the loop.
        host.Run(() =>
        {
            double now = clock.Elapsed.TotalSeconds;
            if (stage == 0)
            {
                reach.BeforeFrame();
                // A limit in clock time, unlike the frame count in Reach, because the window runs
                // in real time.
                if (now > 240) throw new TimeoutException("the reach script did not end in 240 s");
                if (!reach.Finished) return false;
                CheckReached(reach, play);
                stage = 1;
                playStart = now;
                script = Load(play.Play, input, log);
            }
            script!.BeforeFrame();
            if (script.Finished)
            {
                if (script.Failed) throw new InvalidOperationException("play script: " + script.FailureMessage);
                script = Load(play.Play, input, log);
                script.BeforeFrame();
            }
            // After 3 s of play the baselines are taken and the callback returns without counting,
            // so the first measured frame is the one that ends at the next call.
            if (stage == 1 && now - playStart >= 3)
            {
                stage = 2;
                measuring = true;
                measureStart = now;
                lastFrameAt = now;
                frames = 0;
                // The renderer's times are running totals; the figures below are differences from
                // these, divided by the frames.
                submitAt = host.Renderer.SubmitSeconds; presentAt = host.Renderer.PresentSeconds; collectAt = host.Renderer.CollectSeconds;
                // Process caches its figures, so without a refresh both readings of the processor
                // time could be the same.
                self.Refresh();
                cpuAt = self.TotalProcessorTime.TotalMilliseconds;
                mainAt = MainThreadCpuMs();
                return false;
            }
            if (measuring)
            {
                frames++;
                // The time from one callback to the next, so it includes drawing and presenting.
                frameMs.Add((now - lastFrameAt) * 1000);
            }
            lastFrameAt = now;
            if (stage == 2 && now - measureStart >= seconds)
            {
                // The run ends on the first frame at or past the limit, so the rate uses the real
                // span: 450 frames in 15.01 s are 29.98 per second.
                double span = now - measureStart;
                result["fps"] = frames / span;
                result["frames"] = frames;
                result["collectMs"] = (host.Renderer.CollectSeconds - collectAt) * 1000 / frames;
                result["submitMs"] = (host.Renderer.SubmitSeconds - submitAt) * 1000 / frames;
                result["presentMs"] = (host.Renderer.PresentSeconds - presentAt) * 1000 / frames;
                result["draws"] = host.Renderer.LastDrawCount;
                frameMs.Sort();
                result["p50Ms"] = frameMs[frameMs.Count / 2];
                result["p99Ms"] = frameMs[Math.Min(frameMs.Count - 1, (int)(frameMs.Count * 0.99))];
                result["worstMs"] = frameMs[^1];
                self.Refresh();
                // processor time over all threads (the software rasteriser's included): steadier than the frame
                // rate on a shared machine
                result["cpuMs"] = (self.TotalProcessorTime.TotalMilliseconds - cpuAt) / frames;
                result["mainCpuMs"] = (MainThreadCpuMs() - mainAt) / frames;
                return true;
            }
            return false;
        }, shots == null ? null : Path.Combine(Directory.CreateDirectory(shots).FullName, play.Scene + ".png"));
        // No rate was stored, so the loop ended before the callback got to the last stage.
        if (!result.ContainsKey("fps")) throw new InvalidOperationException("the window closed before the measurement ended");
        result["note"] = string.Create(CultureInfo.InvariantCulture,
            $"frames {result["p50Ms"]:F1} ms median, {result["p99Ms"]:F1} ms p99; per frame: {result["cpuMs"]:F1} ms processor time ({result["mainCpuMs"]:F1} ms on the frame thread), {result["submitMs"]:F1} ms to submit, {result["presentMs"]:F1} ms with the swap; {result["draws"]} meshes");
    }

    /// <summary>Processor time of the calling thread (Linux: its schedstat), or NaN.</summary>
    private static double MainThreadCpuMs()
    {
        // The path names whichever thread reads it, so both readings must come from the same
        // thread to be subtracted. The first field is in nanoseconds: 2,500,000 gives 2.5 ms.
        try
        {
            var parts = File.ReadAllText("/proc/thread-self/schedstat").Split(' ');
            return long.Parse(parts[0], CultureInfo.InvariantCulture) / 1e6;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return double.NaN; }
    }

    /// <summary>Round trips from the menu to the scene and back (3 s of play in the scene, 1 s in the menu); the
    /// resident memory after a full collection once 5 and once all round trips are done.</summary>
    private static void Trips(Engine engine, VirtualInput input, List<LogEntry> log, ScenePlay play, int trips, Dictionary<string, object?> result)
    {
        engine.Start();
        // Goes only as far as the menu, not through the play's own reach script, because Switch
        // loads the scenes directly.
        var reach = Load("ads fill off\nwaitfor scene MainMenu 60\nwait 1\n", input, log);
        for (int frame = 0; !reach.Finished; frame++)
        {
            reach.BeforeFrame();
            if (reach.Finished) break;
            if (frame > 60 * 120) throw new TimeoutException("the menu did not open in 120 s of game time");
            engine.Tick(Step);
        }
        if (reach.Failed) throw new InvalidOperationException(reach.FailureMessage);
        // Run applied the seed before the engine started; applying it again makes the trips begin
        // from its values even if the start-up wrote others.
        play.Seed?.Invoke();
        for (int i = 1; i <= trips; i++)
        {
            Switch(engine, play.Scene, 3f);
            Switch(engine, "MainMenu", 1f);
            // The early reading comes after the first loads have filled what is loaded once, so
            // growth from here to the last reading points to memory kept per trip. With fewer than
            // 5 trips the entry is missing and the table shows a dash.
            if (i == 5) result["rss5"] = Rss();
        }
        result["rss25"] = Rss();
        result["trips"] = trips;
    }

    private static void Switch(Engine engine, string scene, float seconds)
    {
        SceneManager.LoadScene(scene);
        int guard = 0;
        // Ticks at least once, so a load that completes during a tick has a chance to, and gives
        // up after 600 ticks (10 s of game time).
        do engine.Tick(Step);
        while (SceneManager.GetActiveScene().name != scene && ++guard < 600);
        if (SceneManager.GetActiveScene().name != scene) throw new InvalidOperationException($"{scene} did not load");
        // Plays on in the loaded scene: 3 s are 180 ticks.
        for (int f = 0; f < seconds * 60; f++) engine.Tick(Step);
    }

    private static double Rss()
    {
        // The second collection frees the objects that were only waiting for their finalizers, so
        // garbage counts as little as possible in the reading.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }
}
