namespace Fieldwork.Engine;

/// <summary>
/// The render-pipeline values of one quality level. The desktop host draws the world at
/// <see cref="renderScale"/> of the window's size and with multisampling when <see cref="msaaSampleCount"/> is
/// above 1 (the window's own four samples, the most it offers); everything is kept and read back exactly as set.
/// </summary>
public sealed class RenderPipelineAsset
{
    public string name = "";
    /// <summary>1 (off), 2, 4 or 8; other values are rounded down to the nearest of these.</summary>
    public int msaaSampleCount
    {
        get => _msaa;
        set => _msaa = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 1;
    }
    private int _msaa = 1;
    public bool supportsHDR;
    public float renderScale = 1f;
    public float shadowDistance = 50f;
    public bool supportsCameraDepthTexture;
}

/// <summary>
/// The engine's quality levels ("Low", "Medium", "High"; level 2 at start), each with its own
/// <see cref="RenderPipelineAsset"/>, plus the global vertical-sync count and anti-aliasing. State belongs to the
/// running engine (a new engine starts from the defaults).
/// </summary>
public static class QualitySettings
{
    /// <summary>Per-engine storage of the quality state.</summary>
    public sealed class State : EngineSystem
    {
        internal string[] Names = { "Low", "Medium", "High" };
        internal RenderPipelineAsset[] Assets;
        internal int Level = 2;
        internal int VSync = 1;
        internal int AntiAliasing;
        internal int Changes;
        internal bool LastApplyExpensive;

        /// <summary>The world is drawn at this fraction of the window's size on each level.</summary>
        internal static readonly float[] RenderScales = { 0.6f, 0.8f, 1f };

        public State()
        {
            Assets = new RenderPipelineAsset[Names.Length];
            for (int i = 0; i < Names.Length; i++)
                Assets[i] = new RenderPipelineAsset
                {
                    name = Names[i], msaaSampleCount = 1, supportsHDR = i == 2, renderScale = RenderScales[i], shadowDistance = 25f + 25f * i,
                };
        }
    }

    private static readonly State Fallback = new();
    private static State S => Engine.CurrentOrNull?.GetSystem<State>() ?? Fallback;

    /// <summary>Raised after the level changed (old level, new level).</summary>
    public static event Action<int, int>? activeQualityLevelChanged;

    public static string[] names => (string[])S.Names.Clone();
    public static int count => S.Names.Length;

    public static int GetQualityLevel() => S.Level;

    /// <summary>Selects a level (clamped to the existing ones). <paramref name="applyExpensiveChanges"/> is
    /// recorded for the host (it decides whether to rebuild costly resources now).</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        var s = S;
        int level = Math.Clamp(index, 0, s.Names.Length - 1);
        s.LastApplyExpensive = applyExpensiveChanges;
        if (level == s.Level) return;
        int old = s.Level;
        s.Level = level;
        s.Changes++;
        activeQualityLevelChanged?.Invoke(old, level);
    }

    public static bool lastApplyExpensiveChanges => S.LastApplyExpensive;
    /// <summary>How many times the level changed (hosts poll it to re-apply).</summary>
    public static int changeCount => S.Changes;

    /// <summary>0 = no vertical sync, 1..4 = wait for that many vertical blanks.</summary>
    public static int vSyncCount { get => S.VSync; set => S.VSync = Math.Clamp(value, 0, 4); }

    /// <summary>Global multisample count 0, 2, 4 or 8 (other values round down).</summary>
    public static int antiAliasing
    {
        get => S.AntiAliasing;
        set => S.AntiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    /// <summary>The pipeline values of the current level.</summary>
    public static RenderPipelineAsset renderPipeline => S.Assets[S.Level];

    public static RenderPipelineAsset? GetRenderPipelineAssetAt(int index) =>
        (uint)index < (uint)S.Assets.Length ? S.Assets[index] : null;

    public static void IncreaseLevel(bool applyExpensiveChanges = false) => SetQualityLevel(GetQualityLevel() + 1, applyExpensiveChanges);
    public static void DecreaseLevel(bool applyExpensiveChanges = false) => SetQualityLevel(GetQualityLevel() - 1, applyExpensiveChanges);
}

/// <summary>The pipeline in use: the current quality level's asset.</summary>
public static class GraphicsSettings
{
    public static RenderPipelineAsset currentRenderPipeline => QualitySettings.renderPipeline;
    public static RenderPipelineAsset? defaultRenderPipeline => QualitySettings.GetRenderPipelineAssetAt(QualitySettings.count - 1);
}
