/*
 * Holds geometry, surface settings and the components that join them on an object. A MeshRenderer
 * finds its Mesh through the MeshFilter beside it and turns the mesh's local bounds into a world
 * box with TransformBounds. Mesh caches bounds computed from vertices, so code that edits the
 * arrays must call MarkChanged afterwards, which drops the cache and raises version. Meshes and
 * materials are held by reference, so a change to one shows in every component that uses it.
 */
using System.Numerics;

namespace Fieldwork.Engine;

/// <summary>
/// Geometry: a built-in primitive (drawn by the host with its own shape) or vertex arrays. Hosts cache uploaded
/// geometry by instance and re-upload when <see cref="version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static readonly Dictionary<PrimitiveType, Mesh> Primitives = new();
    public string name = "";
    public PrimitiveType? primitive { get; private init; }
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Color[] colors = Array.Empty<Color>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int[] triangles = Array.Empty<int>();
    public int version { get; private set; }
    private Bounds? _bounds;

    /// <summary>
    /// One instance per type is created on first request and shared by all callers, so editing it
    /// affects every user of that primitive. The lock keeps two threads from creating the same
    /// entry.
    /// </summary>
    public static Mesh Primitive(PrimitiveType type)
    {
        lock (Primitives)
        {
            if (!Primitives.TryGetValue(type, out var m))
                Primitives[type] = m = new Mesh { name = type.ToString(), primitive = type };
            return m;
        }
    }

    /// <summary>Local bounds: unit-sized primitives (plane 10 x 10, capsule 1 x 2 x 1) or the vertices.</summary>
    public Bounds bounds
    {
        get
        {
            // A cached or assigned box wins over everything below, even for a primitive, until
            // MarkChanged clears it.
            if (_bounds.HasValue) return _bounds.Value;
            if (primitive is { } p)
                return p switch
                {
                    PrimitiveType.Plane => new Bounds(Vector3.Zero, new Vector3(10, 0, 10)),
                    PrimitiveType.Quad => new Bounds(Vector3.Zero, new Vector3(1, 1, 0)),
                    PrimitiveType.Capsule or PrimitiveType.Cylinder => new Bounds(Vector3.Zero, new Vector3(1, 2, 1)),
                    _ => new Bounds(Vector3.Zero, Vector3.One),
                };
            if (vertices.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
            // Starts from the first vertex, not from an empty box at zero, which would stretch the
            // result to include the origin.
            var b = new Bounds(vertices[0], Vector3.Zero);
            foreach (var v in vertices) b.Encapsulate(v);
            _bounds = b;
            return b;
        }
        // Overrides the computed box without raising version.
        set => _bounds = value;
    }

    /// <summary>Marks the arrays changed so hosts re-upload them.</summary>
    public void MarkChanged()
    {
        version++;
        _bounds = null;
    }

    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        // Stops before an incomplete trailing triple: with 7 indices only two triangles are read.
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // The cross product's length is twice the triangle's area, so larger faces weigh more
            // in a shared vertex's normal. Winding sets the side: (0,0,0), (0,1,0), (1,0,0) gives
            // (0,0,-1).
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Vec.Normalize(n[i]);
        normals = n;
        // Also discards bounds that were assigned by hand.
        MarkChanged();
    }
}

/// <summary>Surface look: colour with alpha, emission, a named texture placeholder.</summary>
public sealed class Material
{
    public string name = "Material";
    public Color color = Color.white;
    public Color emissionColor = Color.black;
    public string? mainTextureName;
    public bool transparent;
    private readonly Dictionary<string, object> _props = new();

    public Material() { }
    public Material(Color color, string name = "Material") { this.color = color; this.name = name; }
    public Material(Material other)
    {
        name = other.name;
        color = other.color;
        emissionColor = other.emissionColor;
        mainTextureName = other.mainTextureName;
        transparent = other.transparent;
        // Copies the entries into this material's own dictionary, so later property changes on
        // either one do not reach the other.
        foreach (var kv in other._props) _props[kv.Key] = kv.Value;
    }

    /// <summary>
    /// Both names are aliases of the color field and never enter the dictionary here. Other names
    /// share one dictionary with SetFloat, so the last write to a name decides its type, and
    /// reading it as the other type gives the default.
    /// </summary>
    public void SetColor(string prop, Color c) { if (prop is "_Color" or "_BaseColor") color = c; else _props[prop] = c; }
    public Color GetColor(string prop) => prop is "_Color" or "_BaseColor" ? color : _props.TryGetValue(prop, out var v) && v is Color c ? c : Color.black;
    public void SetFloat(string prop, float v) => _props[prop] = v;
    public float GetFloat(string prop) => _props.TryGetValue(prop, out var v) && v is float f ? f : 0f;
    public bool HasProperty(string prop) => prop is "_Color" or "_BaseColor" || _props.ContainsKey(prop);
}

public sealed class MeshFilter : Behaviour
{
    public Mesh? mesh;
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}

/// <summary>Base of everything drawn in the world.</summary>
public abstract class Renderer : Behaviour
{
    private Material[] _materials = { new Material() };
    public bool isVisible => isActiveAndEnabled;
    public bool castShadows = true;

    public Material material
    {
        // An empty array is replaced by one holding a new default material, so the getter can
        // change the renderer's state.
        get => _materials.Length > 0 ? _materials[0] : (_materials = new[] { new Material() })[0];
        set { if (_materials.Length == 0) _materials = new[] { value }; else _materials[0] = value; }
    }

    public Material sharedMaterial { get => material; set => material = value; }
    /// <summary>
    /// The array itself is handed out and stored, not a copy: writing to an element changes this
    /// renderer and any other given the same array. Null becomes an empty array.
    /// </summary>
    public Material[] materials { get => _materials; set => _materials = value ?? Array.Empty<Material>(); }
    public Material[] sharedMaterials { get => _materials; set => materials = value; }

    /// <summary>World-space bounds.</summary>
    public abstract Bounds bounds { get; }

    protected static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var min = local.min; var max = local.max;
        var result = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        // Any corner can become the extreme one after rotation, so all eight are transformed.
        // Corner 0 (min) seeds the box, and the bits of i pick max for X, Y and Z: i = 5 is max X,
        // min Y, max Z.
        for (int i = 1; i < 8; i++)
        {
            var c = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            result.Encapsulate(Vector3.Transform(c, m));
        }
        return result;
    }
}

public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            var mesh = GetComponent<MeshFilter>()?.mesh;
            // Without a filter or mesh the box has zero size and lands at the object's own
            // position.
            var local = mesh?.bounds ?? new Bounds(Vector3.Zero, Vector3.Zero);
            return TransformBounds(local, transform.localToWorldMatrix);
        }
    }
}
