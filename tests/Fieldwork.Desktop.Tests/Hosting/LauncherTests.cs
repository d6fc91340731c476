/*
 * Runs the launcher in process with command lines and small script files, then checks the exit
 * code and the text it writes. In these tests 2 means the run was refused before it began, 1 that
 * a script check failed, and 0 a normal end. Run captures the output and Script writes the script
 * file, both using a temp data dir made for the test instance. Tests that seed preferences go
 * through the static Prefs and close it before calling Run. The test for a second instance starts
 * a real process, because it needs another holder of the data dir.
 */
using Fieldwork.Desktop;

namespace Fieldwork.Desktop.Tests.Hosting;

public class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps one case's saved
    /// data out of the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "fieldwork-launch-" + Guid.NewGuid().ToString("N"));

    public LauncherTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A failed delete is swallowed so that cleanup cannot turn a passing test into a failing
        // one.
        try { Directory.Delete(_dir, true); } catch { }
    }

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Launcher.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The file name is fixed, so a second call in the same test overwrites the first script; that
    /// works because Run has returned by then.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_dir, "s.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The test appends a valid --data-dir to these arguments. A lone --seconds is therefore
    /// followed by another option rather than by the end of the line, and the empty --data-dir has
    /// to be refused although a good one comes after it.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--seconds")]
    [InlineData("--frames", "x")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--headless", "--scene", "Nowhere")]
    [InlineData("--headless", "--data-dir", "")]
    [InlineData("--window", "900")]
    [InlineData("--window", "10x10")]
    public void Bad_command_lines_give_one_error_and_exit_2(params string[] args)
    {
        var (code, _, err) = Run(args.Append("--data-dir").Append(_dir).ToArray());
        Assert.Equal(2, code);
        Assert.StartsWith("error:", err);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the user
        // gets a message and not an exception dump.
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void Unknown_script_command_is_reported_with_its_line_number_before_the_run()
    {
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--script", Script("# comment\nwait 0.1\njump high\n"));
        Assert.Equal(2, code);
        Assert.Contains("script line 3: unknown command", err);
    }

    [Fact]
    public void A_script_passes_when_every_check_holds_and_fails_on_the_first_that_does_not()
    {
        // This run is meant to fail: the first three lines hold, and the fourth looks for a log
        // line that does not exist.
        var pass = Run("--headless", "--data-dir", _dir, "--script", Script(
            "waitfor scene Splash 1\nexpect scene Splash\nwait 0.5\nexpect log no-such-line-anywhere\n"));
        Assert.Equal(1, pass.code);
        Assert.Contains("script line 4", pass.stderr);

        // quit ends the script with success, so the false check after it does not run and the exit
        // code stays 0.
        var ok = Run("--headless", "--data-dir", _dir, "--script", Script("expect scene PreSplash\nwait 0.25\nquit\nexpect scene Elsewhere\n"));
        Assert.Equal(0, ok.code);
    }

    [Fact]
    public void Waitfor_times_out_as_a_failed_check()
    {
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--script", Script("waitfor object Nothing 0.5\n"));
        Assert.Equal(1, code);
        Assert.Contains("script line 1: object Nothing did not appear", err);
    }

    [Fact]
    public void A_script_cut_short_by_a_frame_limit_fails_at_the_first_line_that_did_not_run()
    {
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--frames", "10", "--script",
            Script("wait 1\nexpect scene Elsewhere\n"));
        Assert.Equal(1, code);
        Assert.Contains("script line 2: the run ended before this line ran", err);

        // A waitfor is a check, so here the line being waited on is the one reported.
        var waiting = Run("--headless", "--data-dir", _dir, "--frames", "10", "--script", Script("waitfor object Nothing 60\n"));
        Assert.Equal(1, waiting.code);
        Assert.Contains("script line 1: the run ended before this check held", waiting.stderr);

        // a trailing wait that is cut short leaves no check unrun
        Assert.Equal(0, Run("--headless", "--data-dir", _dir, "--frames", "10", "--script", Script("expect scene PreSplash\nwait 5\n")).code);
    }

    [Fact]
    public void Dump_prefs_prints_saved_keys_with_types_as_json()
    {
        // Seeds the same dir that the launcher will open. Close has to come before Run, so that
        // the launcher reads the values back from disk.
        Prefs.Open(_dir);
        Prefs.SetInt("coins", 22000);
        Prefs.SetFloat("sound", 0.5f);
        Prefs.SetString("name", "farm");
        Prefs.Save();
        Prefs.Close();
        var (code, stdout, _) = Run("--headless", "--data-dir", _dir, "--frames", "2", "--dump-prefs");
        Assert.Equal(0, code);
        var doc = System.Text.Json.JsonDocument.Parse(stdout);
        // ToDictionary throws on a duplicate key, so this also proves that a key is printed only
        // once.
        var rows = doc.RootElement.EnumerateArray().ToDictionary(r => r.GetProperty("key").GetString()!, r => r);
        Assert.Equal("int", rows["coins"].GetProperty("type").GetString());
        Assert.Equal(22000, rows["coins"].GetProperty("value").GetInt32());
        Assert.Equal(0.5f, rows["sound"].GetProperty("value").GetSingle());
        Assert.Equal("farm", rows["name"].GetProperty("value").GetString());
    }

    [Fact]
    public void A_script_that_waits_across_the_app_open_ad_fails_with_its_line_instead_of_hanging()
    {
        // the app-open ad freezes game time at 11 s; this wait would never end on game time alone
        var (code, _, err) = Run("--headless", "--data-dir", _dir, "--script", Script("waitfor scene MainMenu 20\nwait 30\n"));
        Assert.Equal(1, code);
        Assert.Contains("game time is frozen (time scale 0) at line 2: wait 30", err);
    }

    [Fact]
    public void Dump_prefs_prints_non_finite_floats_as_strings()
    {
        // JSON has no number form for NaN or the infinities, hence the strings expected below.
        // Save is not called here, so the test also relies on Close to write the values.
        Prefs.Open(_dir);
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("up", float.PositiveInfinity);
        Prefs.SetFloat("down", float.NegativeInfinity);
        Prefs.SetFloat("fine", 1.5f);
        Prefs.Close();
        var (code, stdout, _) = Run("--headless", "--data-dir", _dir, "--frames", "2", "--dump-prefs");
        Assert.Equal(0, code);
        var rows = System.Text.Json.JsonDocument.Parse(stdout).RootElement.EnumerateArray()
            .ToDictionary(r => r.GetProperty("key").GetString()!, r => r.GetProperty("value"));
        Assert.Equal("NaN", rows["nan"].GetString());
        Assert.Equal("Infinity", rows["up"].GetString());
        Assert.Equal("-Infinity", rows["down"].GetString());
        Assert.Equal(1.5f, rows["fine"].GetSingle());
    }

    [Fact]
    public void A_second_instance_on_the_same_data_dir_stops_with_one_line_naming_the_dir()
    {
        // the first instance: the game itself, in a process of its own, running until it is stopped
        var exe = Path.Combine(AppContext.BaseDirectory, "Fieldwork.dll");
        // The huge frame count keeps the process alive for the whole test; the finally block is
        // what ends it.
        var first = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { exe, "--headless", "--frames", "100000000", "--data-dir", _dir },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            // Both redirected streams are drained, since a child that fills an unread pipe would
            // block.
            first.BeginErrorReadLine();
            first.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(30);
            // A non-null result means the lock was still free, so it is given back at once and
            // tried again 50 ms later. Null means the other process now holds it. The loop gives
            // up if that process exits or 30 seconds pass.
            while (DataDirLock.TryAcquire(_dir) is { } free)
            {
                free.Dispose();
                Assert.False(first.HasExited, "the first instance ended");
                Assert.True(DateTime.UtcNow < until, "the first instance never took the data dir");
                Thread.Sleep(50);
            }

            var (code, _, err) = Run("--headless", "--frames", "5", "--data-dir", _dir);
            Assert.Equal(2, code);
            Assert.Equal($"error: the data dir {_dir} is in use by another running game", err.Trim());
        }
        finally
        {
            // Kill returns before the process is gone, so the wait is needed for the lock to be
            // released before the last run.
            first.Kill();
            first.WaitForExit();
        }
        // once the first has gone, the dir is free again
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", _dir).code);
    }
}
