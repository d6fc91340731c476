/// <summary>
/// The event screen as the ranch sees it (the sheep event's screen component fits this): the fade, the objective
/// typer, the coin counter and the win. The ranch only calls it when one is present.
/// </summary>
public interface ISheepEventScreen
{
    /// <summary>Types objective <paramref name="index"/> (0-based) of the event.</summary>
    void Objective(int index);
}
