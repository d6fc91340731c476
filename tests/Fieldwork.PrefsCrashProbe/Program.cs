using System.Globalization;
using Fieldwork.Engine;

// Usage: Fieldwork.PrefsCrashProbe <data-dir> [max-iterations]
// Each iteration i sets "k<i>", "last" and "blob" and saves them together. After the commit of that save is
// confirmed by Flush it prints "committed <i> end"; every third save is left unflushed so that a kill can
// land while the writer is busy.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Fieldwork.PrefsCrashProbe <data-dir> [max-iterations]");
    return 64;
}
int max = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : int.MaxValue;
Debug.AddSink(e => Console.Error.WriteLine($"{e.Level}: {e.Message}"));
Prefs.Open(args[0]);
string pad = new('x', 48 * 1024);
Console.Out.WriteLine("ready");
for (int i = 0; i < max; i++)
{
    Prefs.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), ExpectedValue(i));
    Prefs.SetInt("last", i);
    Prefs.SetString("blob", i.ToString(CultureInfo.InvariantCulture) + ":" + pad);
    Prefs.Save();
    if (i % 3 == 2) continue;
    if (!Prefs.Flush())
    {
        Console.Error.WriteLine("flush failed");
        return 2;
    }
    Console.Out.WriteLine($"committed {i.ToString(CultureInfo.InvariantCulture)} end");
}
Prefs.Close();
return 0;

static int ExpectedValue(int i) => unchecked(i * 7919 + 13);
