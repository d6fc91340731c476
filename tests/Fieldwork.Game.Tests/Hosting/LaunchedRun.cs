using Fieldwork.Desktop;

namespace Fieldwork.Game.Tests.Hosting;

/// <summary>
/// Runs the executable's launcher in this process on a data dir of its own, as a player's start of the game
/// would, and reads the save it left behind.
/// </summary>
public sealed class LaunchedRun : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "fieldwork-launch-" + Guid.NewGuid().ToString("N"));
    public string DataDir => Path.Combine(Root, "data");

    public LaunchedRun()
    {
        Directory.CreateDirectory(Root);
        GameStatics.Restore();
    }

    /// <summary>Runs headless with <paramref name="script"/> (lines) and the extra options; returns the exit code
    /// and what was written to standard output and error.</summary>
    public (int code, string stdout, string stderr) Run(string[] script, params string[] options)
    {
        var path = Path.Combine(Root, "script.txt");
        File.WriteAllText(path, string.Join('\n', script) + "\n");
        var args = new List<string> { "--headless", "--data-dir", DataDir, "--script", path };
        args.AddRange(options);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args.ToArray(), stdout, stderr);
        GameStatics.Restore();
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The save as a fresh start would read it.</summary>
    public PrefsStore OpenSave() => PrefsStore.Open(DataDir);

    public void Dispose()
    {
        GameStatics.Restore();
        try { Directory.Delete(Root, true); } catch { /* the store may still hold its file briefly */ }
    }
}
