/// <summary>A pick zone's carrying settings: bundle spacing on the carry stack, which stack, and whether it pays.</summary>
public class StackHeight : Behaviour
{
    public float stackHieghtValue = 0.06f;
    public int cashStackPosition;
    public bool isCashDeposit;
}
