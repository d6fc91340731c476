using System.Diagnostics;
using System.Reflection;

namespace Fieldwork.Bench;

/// <summary>Marks a public static void method as a benchmark run by this harness.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchAttribute : Attribute { }

/// <summary>
/// A plain timed harness: every [Bench] method is run and prints its own medians through <see cref="Report"/>.
/// Usage: dotnet run -c Release --project bench/Fieldwork.Bench [name-filter]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "scenes") return Scenes.SceneBench.Run(args[1..]);
        string filter = args.Length > 0 ? args[0] : "";
        var benches = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Where(m => m.GetCustomAttribute<BenchAttribute>() != null)
            .Where(m => (m.DeclaringType!.Name + "." + m.Name).Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(m => m.DeclaringType!.Name).ThenBy(m => m.Name);
        foreach (var m in benches)
        {
            Console.WriteLine($"== {m.DeclaringType!.Name}.{m.Name}");
            m.Invoke(null, null);
        }
        return 0;
    }

    /// <summary>Runs <paramref name="body"/> <paramref name="runs"/> times after a warm-up and prints min/median/max.</summary>
    public static double Measure(string label, int runs, Action body, int warmup = 3, string unit = "us")
    {
        for (int i = 0; i < warmup; i++) body();
        var samples = new double[runs];
        var sw = new Stopwatch();
        for (int i = 0; i < runs; i++)
        {
            sw.Restart();
            body();
            sw.Stop();
            samples[i] = sw.Elapsed.TotalMilliseconds * (unit == "us" ? 1000 : 1);
        }
        Array.Sort(samples);
        double median = samples[runs / 2];
        Report(label, samples[0], median, samples[^1], unit);
        return median;
    }

    public static void Report(string label, double min, double median, double max, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{label}: min {min:F3} {unit}, median {median:F3} {unit}, max {max:F3} {unit}"));
}
