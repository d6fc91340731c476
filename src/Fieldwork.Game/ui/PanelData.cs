/// <summary>The layout of a result panel, revealed in order: header, then each star, then the bars.</summary>
public class PanelData : Behaviour
{
    public Transform? headerBarParent;
    public Transform? starsParent;
    public Transform? barsParent;
}
