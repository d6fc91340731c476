/*
 * Starts a separate probe process that saves preferences in a loop, kills it, then opens its
 * directory and checks that no save it reported was lost. The probe prints a line for each
 * committed save; a reader thread collects the numbers and signals once there are enough. The
 * store may be opened only after the child is dead and its output is drained, or the list of
 * reported saves would be incomplete.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Fieldwork.Engine.Tests.Storage;

public sealed class PrefsKillTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string ProbePath()
    {
        // The probe is a project reference of this test project, so its dll sits next to ours.
        string path = Path.Combine(AppContext.BaseDirectory, "Fieldwork.PrefsCrashProbe.dll");
        Assert.True(File.Exists(path), $"crash probe not built: {path}");
        return path;
    }

    [Fact]
    public void Every_save_reported_committed_survives_a_kill()
    {
        var committed = new List<int>();
        var stderr = new System.Text.StringBuilder();
        // The closing "end" guards against a line cut off by the kill: "committed 12" could be the
        // start of "committed 123 end" and is ignored.
        var line = new Regex(@"^committed (\d+) end$");
        using var enough = new ManualResetEventSlim();

        // The CLI tells child processes which host it runs on; fall back to the one on PATH.
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath());
        start.ArgumentList.Add(_dir.Path);
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var m = line.Match(e.Data);
            if (!m.Success) return;
            lock (committed)
            {
                committed.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                if (committed.Count >= 150) enough.Set();
            }
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        Assert.True(child.Start());
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        // A slow machine may time out before 150 saves; that is accepted, as long as something was
        // reported and the probe had to be killed.
        bool reached = enough.Wait(TimeSpan.FromSeconds(6));
        if (!child.HasExited) child.Kill(entireProcessTree: true);
        Assert.True(child.WaitForExit(5000), "the probe did not die");
        // The overload with a timeout does not wait for the asynchronous output handlers to
        // finish; this one does.
        child.WaitForExit(); // drains the redirected streams

        int[] reported;
        lock (committed) reported = committed.ToArray();
        Assert.True(reported.Length > 0, $"the probe reported nothing; stderr: {stderr}");
        // Fails when the probe left with code 0 before reaching 150, since then no kill was
        // tested.
        Assert.True(reached || child.ExitCode != 0, "the probe ended by itself before the kill");

        using var log = new LogCapture();
        var store = PrefsStore.Open(_dir.Path);
        try
        {
            // Recovery after the kill must be silent: a warning or error naming this directory
            // would mean the file was treated as damaged.
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info && e.Message.Contains(_dir.Path));
            // Has to match the formula the probe saves with; k2 holds 2 * 7919 + 13 = 15851. Large
            // products wrap around.
            foreach (int i in reported)
                Assert.Equal(unchecked(i * 7919 + 13), store.GetInt("k" + i.ToString(CultureInfo.InvariantCulture), -1));

            // "last" and "blob" were saved together, so the file holds them from the same save.
            int last = store.GetInt("last", -1);
            // May be higher than the last reported number, because the kill can fall between a
            // commit and its printed line.
            Assert.True(last >= reported.Max(), $"last committed {last} < reported {reported.Max()}");
            string blob = store.GetString("blob");
            Assert.StartsWith(last.ToString(CultureInfo.InvariantCulture) + ":", blob);
            // The blob is the save's number, a colon and 49152 characters, so a shorter rest would
            // reveal a partly written value.
            Assert.Equal(48 * 1024, blob.Length - blob.IndexOf(':') - 1);
            for (int i = 0; i <= last; i++)
                Assert.True(store.HasKey("k" + i.ToString(CultureInfo.InvariantCulture)), $"k{i} missing below last {last}");
        }
        finally
        {
            store.Close();
        }
    }
}
