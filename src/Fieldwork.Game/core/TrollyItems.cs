/// <summary>The load of a trolley: items hidden in the content and shown one by one as they are collected.</summary>
public class TrollyItems : Behaviour
{
    public List<GameObject> salage = new();
}
