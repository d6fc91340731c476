using System.Numerics;

namespace Fieldwork.Engine;

public enum LineAlignment { View, TransformZ }

/// <summary>
/// A polyline drawn by the renderer (listed each frame in <see cref="EffectsSystem.Lines"/>). Positions are in
/// world space, or in the object's local space when <see cref="useWorldSpace"/> is off. Changing
/// <see cref="positionCount"/> keeps the existing entries; new entries start at the origin.
/// The drawn colour is <see cref="startColor"/>/<see cref="endColor"/> times the material colour.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    internal Vector3[] _world = Array.Empty<Vector3>();

    public float startWidth = 1f;
    public float endWidth = 1f;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public bool useWorldSpace = true;
    public bool loop;
    public int numCapVertices;
    public int numCornerVertices;
    public LineAlignment alignment = LineAlignment.View;
    /// <summary>Draws the positions in pairs (0–1, 2–3, …) as separate dashes and leaves out the joins between
    /// pairs, so a dashed or dotted line needs no textured material.</summary>
    public bool dashed;

    public LineRenderer()
    {
        _positions[1] = Vector3.UnitZ;
    }

    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            // entries beyond the old count start at the origin
            for (int i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogError($"{name}: line position {index} is out of range (count {_count})");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogError($"{name}: line position {index} is out of range (count {_count})");
            return Vector3.Zero;
        }
        return _positions[index];
    }

    /// <summary>Writes the first min(<see cref="positionCount"/>, length) positions.</summary>
    public void SetPositions(Vector3[] positions)
    {
        if (positions == null) return;
        int n = Math.Min(_count, positions.Length);
        Array.Copy(positions, _positions, n);
    }

    /// <summary>Copies up to <see cref="positionCount"/> positions; returns how many.</summary>
    public int GetPositions(Vector3[] positions)
    {
        if (positions == null) return 0;
        int n = Math.Min(_count, positions.Length);
        Array.Copy(_positions, positions, n);
        return n;
    }

    public override Bounds bounds
    {
        get
        {
            if (_count == 0) return new Bounds(transform.position, Vector3.Zero);
            var b = new Bounds(ToWorld(_positions[0]), Vector3.Zero);
            for (int i = 1; i < _count; i++) b.Encapsulate(ToWorld(_positions[i]));
            float w = MathF.Max(startWidth, endWidth) * widthMultiplier;
            b.extents += new Vector3(w * 0.5f);
            return b;
        }
    }

    private Vector3 ToWorld(Vector3 p) => useWorldSpace ? p : transform.TransformPoint(p);

    /// <summary>Fills the world-space buffer the renderer reads; returns the draw record.</summary>
    internal LineDraw BuildDraw()
    {
        if (_world.Length < _count) _world = new Vector3[Math.Max(_count, _world.Length * 2)];
        if (useWorldSpace) Array.Copy(_positions, _world, _count);
        else
        {
            var m = transform.localToWorldMatrix;
            for (int i = 0; i < _count; i++) _world[i] = Vector3.Transform(_positions[i], m);
        }
        var tint = material.color;
        return new LineDraw(this, _world, _count, startWidth * widthMultiplier, endWidth * widthMultiplier,
            startColor * tint, endColor * tint, loop);
    }

    protected override void OnEnable() => Engine.CurrentOrNull?.GetSystem<EffectsSystem>().AddLine(this);
    protected override void OnDisable() => Engine.CurrentOrNull?.GetSystem<EffectsSystem>().RemoveLine(this);
    internal override void OnRemovedInternal() => OnDisable();
}
