/// <summary>One dust emitter per wheel, played by the gas button and stopped by the brake button.</summary>
public class DustController : Behaviour
{
    public Prefab? dustPrefab;
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();
    public ParticleSystem?[] dustSystems = Array.Empty<ParticleSystem?>();

    protected override void Start()
    {
        // One slot per wheel, in the same order. A slot stays null when its wheel or the prefab is
        // missing, or when the prefab has no particle system, so the loops below test each entry.
        dustSystems = new ParticleSystem?[wheels.Length];
        if (dustPrefab == null) return;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] == null) continue;
            var ps = Instantiate(dustPrefab, wheels[i].transform.position, Quaternion.Identity).GetComponent<ParticleSystem>();
            if (ps == null) continue;
            // World space leaves dust where it was thrown; in local space the cloud would be
            // dragged along with the moving emitter.
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.Stop();
            dustSystems[i] = ps;
        }
    }

    public void StartRace()
    {
        foreach (var ps in dustSystems) if (ps != null && ps.IsAlive()) ps.Play();
    }

    public void StopRace()
    {
        foreach (var ps in dustSystems) if (ps != null && ps.IsAlive()) ps.Stop();
    }

    protected override void Update()
    {
        // The two arrays can differ in length, for instance when wheels is replaced after Start,
        // so just the indexes present in both are visited.
        int n = Math.Min(wheels.Length, dustSystems.Length);
        for (int i = 0; i < n; i++)
        {
            var ps = dustSystems[i];
            if (ps == null || !ps.IsAlive() || wheels[i] == null || !wheels[i].GetGroundHit(out var hit)) continue;
            ps.transform.SetPositionAndRotation(hit.point, Quat.LookRotation(-transform.forward, hit.normal));
        }
    }
}
