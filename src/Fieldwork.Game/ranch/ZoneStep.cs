/// <summary>
/// Ties a zone of the sheep event to its step: the zone acts only while its checkpoint marker is shown, so a
/// zone walked into before or after its step does nothing.
/// </summary>
public class ZoneStep : Behaviour
{
    /// <summary>The marker shown while this zone's step is the current one.</summary>
    public GameObject? checkPoint;

    /// <summary>Whether the zone's step is current (always, when no marker is set).</summary>
    public bool IsCurrent => checkPoint == null || (checkPoint.IsAlive() && checkPoint.activeInHierarchy);

    /// <summary>Whether <paramref name="zone"/> may act now: it has no step, or its step is current.</summary>
    public static bool Allows(GameObject zone) => zone.GetComponent<ZoneStep>() is not { IsCurrent: false };
}
