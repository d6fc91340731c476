using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Core;

/// <summary>Stack traces in logs and crash records name the game's source files relative to the repository, not by
/// the path of the machine that built them.</summary>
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
        var engineFrame = (e.StackTrace ?? "").Split('\n').First(l => l.Contains("SceneRegistry.LoadNow"));
        Assert.Contains(" in ./src/Fieldwork.Engine/Core/Scenes.cs:line", engineFrame);
        Assert.DoesNotContain(RepositoryRoot(), engineFrame);
    }
}
