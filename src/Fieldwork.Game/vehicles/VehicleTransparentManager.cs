/// <summary>
/// Makes a vehicle's body see-through while the player (a body tagged "Player") is inside its trigger volume, so
/// the player stays in view next to or inside it, and restores it when the player leaves. A player that vanishes
/// inside the volume (hidden as it climbs in) counts as having left: the engine reports no exit for it.
/// </summary>
public class VehicleTransparentManager : Behaviour
{
    public bool isMultiMaterials;
    public Renderer?[] transparentParts = Array.Empty<Renderer?>();
    /// <summary>Optional: the tyres, see-through with the body and back to <see cref="materials"/> 2 after.</summary>
    public Renderer?[] transparentTireObj = Array.Empty<Renderer?>();
    /// <summary>0 the normal body, 1 the see-through one, 2 the normal tyre.</summary>
    public Material?[] materials = Array.Empty<Material?>();
    public Material?[] m_Material = Array.Empty<Material?>();

    private readonly List<Collider> _inside = new();

    /// <summary>True while the body is see-through.</summary>
    public bool IsTransparent { get; private set; }

    protected override void Start() => m_Material = (Material?[])materials.Clone();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other) || _inside.Contains(other)) return;
        _inside.Add(other);
        if (!IsTransparent) SetTransparent(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other)) return;
        if (_inside.Count == 0 && IsTransparent) SetTransparent(false);
    }

    protected override void FixedUpdate()
    {
        if (_inside.Count == 0) return;
        _inside.RemoveAll(c => !c.IsAlive() || !c.enabled || !c.gameObject.activeInHierarchy);
        if (_inside.Count == 0 && IsTransparent) SetTransparent(false);
    }

    private static bool IsPlayer(Collider other)
    {
        var body = other.attachedRigidbody;
        return (body != null ? body.gameObject : other.gameObject).CompareTag("Player");
    }

    /// <summary>See-through (true) or back to normal (false).</summary>
    public void SetTransparent(bool on)
    {
        IsTransparent = on;
        var list = m_Material.Length > 0 ? m_Material : materials;
        var body = Pick(list, on ? 1 : 0);
        if (isMultiMaterials)
        {
            var first = transparentParts.FirstOrDefault(r => r != null);
            if (first != null && first.materials.Length > 1)
            {
                var slots = (Material[])first.materials.Clone();
                if (body != null) slots[1] = body;
                foreach (var part in transparentParts)
                    if (part != null) part.materials = (Material[])slots.Clone();
            }
        }
        else if (body != null)
            foreach (var part in transparentParts)
                if (part != null) part.material = body;
        var tyre = Pick(list, on ? 1 : 2);
        if (tyre != null)
            foreach (var t in transparentTireObj)
                if (t != null) t.material = tyre;
    }

    private static Material? Pick(Material?[] list, int i) => i < list.Length ? list[i] : null;
}
