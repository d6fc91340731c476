/// <summary>The identity of a log: a GUID kept across runs, and whether a tween is moving it.</summary>
public class LogIdentity : Behaviour
{
    public string logID = "";
    public bool isBeingMoved;
}
