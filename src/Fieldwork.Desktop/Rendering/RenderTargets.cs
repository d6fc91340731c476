using Raylib_cs;
using ERenderTexture = Fieldwork.Engine.RenderTexture;

namespace Fieldwork.Desktop.Rendering;

/// <summary>
/// The GPU pictures behind the engine's <see cref="ERenderTexture"/>s: made when a camera first draws into one,
/// kept while some enabled camera draws into it, and let go one frame after the last one stopped (a scene load
/// or a hidden mirror), so a texture nobody draws any more holds no GPU memory.
/// </summary>
public sealed class RenderTargets : IDisposable
{
    private readonly Dictionary<ERenderTexture, (RenderTexture2D target, long frame)> _targets = new();
    private readonly List<ERenderTexture> _stale = new();
    private long _frame;

    /// <summary>The picture for <paramref name="texture"/>, made on first use; marks it used this frame.</summary>
    public RenderTexture2D Acquire(ERenderTexture texture)
    {
        if (!_targets.TryGetValue(texture, out var entry))
            entry = (Raylib.LoadRenderTexture(texture.width, texture.height), _frame);
        _targets[texture] = (entry.target, _frame);
        return entry.target;
    }

    /// <summary>The picture a camera drew into this frame or the last, if any.</summary>
    public bool TryGet(ERenderTexture texture, out RenderTexture2D target)
    {
        if (_targets.TryGetValue(texture, out var entry))
        {
            target = entry.target;
            return true;
        }
        target = default;
        return false;
    }

    /// <summary>Ends a frame: lets go of the pictures no camera drew into since the frame before.</summary>
    public void EndFrame()
    {
        _stale.Clear();
        foreach (var kv in _targets)
            if (kv.Value.frame < _frame - 1) _stale.Add(kv.Key);
        foreach (var t in _stale)
        {
            Raylib.UnloadRenderTexture(_targets[t].target);
            _targets.Remove(t);
        }
        _frame++;
    }

    public void Dispose()
    {
        foreach (var kv in _targets) Raylib.UnloadRenderTexture(kv.Value.target);
        _targets.Clear();
    }
}
