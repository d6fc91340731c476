/// <summary>A drop zone's grid: rows and cells per layer, cell spacing and layer height.</summary>
public class DropHeightStack : Behaviour
{
    public int dropGridRows = 3;
    public int dropGridCols = 3;
    public float dropSpacing = 0.5f;
    public float stackHeightDrop = 2f;
}
