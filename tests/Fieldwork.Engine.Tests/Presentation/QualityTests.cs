/*
 * Checks the static quality settings and the volume profile store against a live engine host.
 * xUnit builds a new instance of the class for each test, so the host in the field starts afresh
 * and Dispose ends it. Levels, pipeline assets and the change event are static, which is why the
 * tests lean on the reset that a new host brings.
 */
using Fieldwork.Engine.Testing;

namespace Fieldwork.Engine.Tests.Presentation;

public class QualityTests : IDisposable
{
    private readonly EngineTestHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Levels_and_pipeline_values_read_back_as_set()
    {
        Assert.Equal(new[] { "Low", "Medium", "High" }, QualitySettings.names);
        int changes = 0;
        Action<int, int> onChange = (_, _) => changes++;
        QualitySettings.activeQualityLevelChanged += onChange;
        try
        {
            // A new host starts at level 2, so this call is a real change and raises the event for
            // the first time.
            QualitySettings.SetQualityLevel(0, false);
            Assert.Equal(0, QualitySettings.GetQualityLevel());
            Assert.False(QualitySettings.lastApplyExpensiveChanges);
            // Out-of-range levels are clamped to 0..2: 7 becomes 2 and -1 becomes 0. With the
            // first call that makes the moves 2 to 0, 0 to 2 and 2 to 0, hence three events.
            QualitySettings.SetQualityLevel(7);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            QualitySettings.SetQualityLevel(-1);
            Assert.Equal(0, QualitySettings.GetQualityLevel());
            Assert.Equal(3, changes);
        }
        finally { QualitySettings.activeQualityLevelChanged -= onChange; }

        for (int i = 0; i < 3; i++)
        {
            var p = QualitySettings.GetRenderPipelineAssetAt(i)!;
            p.msaaSampleCount = 4;
            p.supportsHDR = i == 1;
        }
        Assert.Equal(4, QualitySettings.GetRenderPipelineAssetAt(2)!.msaaSampleCount);
        Assert.True(QualitySettings.GetRenderPipelineAssetAt(1)!.supportsHDR);
        Assert.Null(QualitySettings.GetRenderPipelineAssetAt(3));
        // A sample count of 0 reads back as 1. The current level is still 0 after the clamped -1,
        // so renderPipeline returns this same asset's value.
        QualitySettings.GetRenderPipelineAssetAt(0)!.msaaSampleCount = 0;
        Assert.Equal(1, QualitySettings.renderPipeline.msaaSampleCount);

        QualitySettings.vSyncCount = 0;
        Assert.Equal(0, QualitySettings.vSyncCount);
        QualitySettings.antiAliasing = 8;
        Assert.Equal(8, QualitySettings.antiAliasing);
    }

    [Fact]
    public void A_new_engine_starts_from_the_default_quality()
    {
        QualitySettings.SetQualityLevel(0);
        QualitySettings.GetRenderPipelineAssetAt(1)!.supportsHDR = true;
        // Built while the first host is still alive: construction alone must bring back level 2
        // and the HDR default.
        using var fresh = new EngineTestHost();
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.False(QualitySettings.GetRenderPipelineAssetAt(1)!.supportsHDR);
    }

    [Fact]
    public void Bloom_in_a_global_volume_switches_as_set()
    {
        var volume = new GameObject("Global Volume").AddComponent<Volume>();
        var bloom = volume.profile.Add<Bloom>();
        Assert.Same(bloom, volume.profile.Add<Bloom>());
        bloom.active = false;
        // TryGet reports an inactive override as found; only its active flag tells that it is off.
        Assert.True(EngineObject.FindObjectOfType<Volume>()!.sharedProfile!.TryGet<Bloom>(out var found));
        Assert.False(found.active);
        Assert.False(volume.profile.TryGet<Vignette>(out _));
    }
}
