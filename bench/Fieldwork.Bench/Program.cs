using BenchmarkDotNet.Running;

namespace Fieldwork.Bench;

/// <summary>
/// Micro-benchmarks on BenchmarkDotNet (memory diagnoser on), and the plain runners for what it cannot measure.
/// Usage: dotnet run -c Release --project bench/Fieldwork.Bench -- [--filter *Json*] (BenchmarkDotNet's options)
///        dotnet run -c Release --project bench/Fieldwork.Bench -- scenes [options] (the scene benchmark)
///        dotnet run -c Release --project bench/Fieldwork.Bench -- window-fps (the window with 500 primitives)
/// </summary>
public static class Program
{
    /// <summary>The plain runners, by the first argument.</summary>
    private static readonly Dictionary<string, Func<string[], int>> Runners = new()
    {
        ["scenes"] = Scenes.SceneBench.Run,
        ["window-fps"] = WindowFrameRate.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && Runners.TryGetValue(args[0], out var run)) return run(args[1..]);
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, BenchConfig.Create());
        return summaries.Any(s => s.HasCriticalValidationErrors) ? 1 : 0;
    }
}
