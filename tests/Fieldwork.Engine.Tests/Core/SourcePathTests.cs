using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Core;

/// <summary>Stack traces in logs and crash records name source files relative to the repository, not the path of
/// the machine that built them.</summary>
public class SourcePathTests
{
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Fieldwork.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("not run from the repository");
    }

    [Fact]
    public void Stack_traces_carry_repository_relative_source_paths()
    {
        using var host = new EngineTestHost();
        var e = Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadNow("Nowhere"));
        var trace = e.StackTrace ?? "";
        Assert.Contains("src/Fieldwork.Engine/Core/Scenes.cs:line", trace);
        Assert.DoesNotContain(RepositoryRoot(), trace);
        // the test's own frames too
        Assert.Contains("tests/Fieldwork.Engine.Tests/Core/SourcePathTests.cs:line", trace);
    }
}
