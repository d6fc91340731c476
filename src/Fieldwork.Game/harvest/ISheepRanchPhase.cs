/// <summary>The sheep event's side of a fully cut pasture (its phase manager fits this).</summary>
public interface ISheepRanchPhase
{
    /// <summary>Ends herding and starts the walk into the ranch.</summary>
    void EnterRanchPhase();
    /// <summary>Shows the station camera and checkpoint 1 and types objective 1.</summary>
    void FocusRanch();
}
