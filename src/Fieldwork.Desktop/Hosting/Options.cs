/*
 * Turns the argument array into an object the launcher reads, or into one error text. Parse goes
 * from left to right, takes values through a local function that advances the loop index, and
 * stops at the first problem; a repeated option keeps its last value. Null or false in a field
 * means the option was not given. ResolveDataDir is a separate step that consults the environment
 * only when called.
 */
using System.Globalization;

namespace Fieldwork.Desktop;

/// <summary>The executable's command line (development and test tooling).</summary>
public sealed class Options
{
    public string? Scene;
    public string? DataDir;
    public bool Headless;
    /// <summary>
    /// Null means no limit. The headless loop sets it to 10 itself when nothing else would end the
    /// run.
    /// </summary>
    public double? Seconds;
    public long? Frames;
    public string? Script;
    public string? Screenshot;
    public bool Offline;
    public string? LogFile;
    public bool DumpPrefs;
    /// <summary>The window's size at start (the headless screen's too).</summary>
    public (int width, int height)? Window;

    public const string Usage =
        "usage: Fieldwork [--scene NAME] [--data-dir DIR] [--headless] [--seconds S | --frames N] [--script FILE]\n" +
        "                 [--screenshot FILE] [--offline] [--log FILE] [--dump-prefs] [--window WIDTHxHEIGHT]";

    /// <summary>Parses <paramref name="args"/>; on a bad option returns null and sets <paramref name="error"/>.</summary>
    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                // A word starting with "--" is left as the next option, so "--scene --headless"
                // reports a missing value. A single dash passes: "--seconds -1" reaches the range
                // check. Moving i keeps the loop from reading the value as an option.
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--scene": o.Scene = Value() ?? Missing(a, out error); break;
                case "--data-dir":
                    o.DataDir = Value() ?? Missing(a, out error);
                    // an empty value is no directory: playing on the default save instead would be a surprise
                    if (o.DataDir == "") error = "--data-dir needs a directory, not an empty value";
                    break;
                case "--headless": o.Headless = true; break;
                case "--seconds":
                {
                    var v = Value();
                    // NumberStyles.Float also accepts NaN and infinity, hence the IsFinite test.
                    // Zero is allowed.
                    if (v == null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                        error = "--seconds needs a number of seconds";
                    else o.Seconds = s;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // The style admits a sign, so "-1" parses and is refused by the range test,
                    // while "1.5" does not parse.
                    if (v == null || !long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                        error = "--frames needs a whole number";
                    else o.Frames = n;
                    break;
                }
                case "--script": o.Script = Value() ?? Missing(a, out error); break;
                case "--screenshot": o.Screenshot = Value() ?? Missing(a, out error); break;
                case "--offline": o.Offline = true; break;
                case "--log": o.LogFile = Value() ?? Missing(a, out error); break;
                case "--dump-prefs": o.DumpPrefs = true; break;
                case "--window":
                {
                    var v = Value();
                    // "1280x720" gives two parts; "1280x720x2" gives three and is refused.
                    // NumberStyles.None admits digits only, so signs and spaces fail too.
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } ||
                        !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) ||
                        w is < 320 or > 16384 || h is < 240 or > 16384)
                        error = "--window needs a size WIDTHxHEIGHT, at least 320x240";
                    else o.Window = (w, h);
                    break;
                }
                // Reported as an error to stop parsing; Launcher.Run recognises this text and
                // exits with 0.
                case "--help" or "-h": error = "help"; break;
                default: error = $"unknown option '{a}'"; break;
            }
            if (error != null) return null;
        }
        return o;
    }

    /// <summary>
    /// Returns null so that "Value() ?? Missing(...)" can set the error and the field in one
    /// expression.
    /// </summary>
    private static string? Missing(string option, out string? error)
    {
        error = $"{option} needs a value";
        return null;
    }

    /// <summary>--data-dir, else FIELDWORK_DATA_DIR, else $XDG_DATA_HOME/fieldwork, else ~/.local/share/fieldwork.</summary>
    public string ResolveDataDir()
    {
        // Empty counts as not given at each step. The first two sources name the directory itself;
        // XDG_DATA_HOME names its parent, so /srv/data gives /srv/data/fieldwork.
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var env = Environment.GetEnvironmentVariable("FIELDWORK_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "fieldwork");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fieldwork");
    }
}
