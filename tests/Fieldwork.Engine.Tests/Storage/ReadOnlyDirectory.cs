using System.Diagnostics;

namespace Fieldwork.Engine.Tests.Storage;

/// <summary>
/// Makes a directory and the files in it unwritable for this process, as a read-only medium or a locked-down folder
/// would be: permission bits for an ordinary user; for root, who is not held by them, the immutable attribute.
/// </summary>
public static class ReadOnlyDirectory
{
    private static readonly Lazy<string?> Unavailable = new(Probe);

    /// <summary>Why directories cannot be made read-only here, or null when they can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    public static void Apply(string dir)
    {
        foreach (var f in Directory.GetFiles(dir)) Lock(f);
        Lock(dir);
        if (Writable(dir)) throw new InvalidOperationException($"{dir} is still writable");
    }

    public static void Undo(string dir)
    {
        Unlock(dir);
        foreach (var f in Directory.GetFiles(dir)) Unlock(f);
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static void Lock(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        if (IsRoot) Run("chattr", "+i", path);
        else File.SetUnixFileMode(path, Directory.Exists(path)
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute
            : UnixFileMode.UserRead);
    }

    private static void Unlock(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        if (IsRoot) Run("chattr", "-i", path);
        else File.SetUnixFileMode(path, Directory.Exists(path)
            ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
            : UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static void Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)}: {p.StandardError.ReadToEnd().Trim()}");
    }

    private static bool Writable(string dir)
    {
        try
        {
            var probe = Path.Combine(dir, "write-probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string? Probe()
    {
        if (OperatingSystem.IsWindows()) return "read-only directories are simulated on Unix only";
        var dir = Path.Combine(Path.GetTempPath(), "fieldwork-ro-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Apply(dir);
            return null;
        }
        catch (Exception e) { return $"cannot make a directory read-only here: {e.Message}"; }
        finally
        {
            try { Undo(dir); Directory.Delete(dir, true); } catch { /* best effort */ }
        }
    }
}

/// <summary>A test that needs a read-only directory; skipped with the reason where none can be made.</summary>
public sealed class ReadOnlyDirFactAttribute : FactAttribute
{
    public ReadOnlyDirFactAttribute()
    {
        if (ReadOnlyDirectory.WhyUnavailable is { } why) Skip = why;
    }
}
