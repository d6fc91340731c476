/// <summary>Writes the cut progress bar's fill as "Grass cut N%" (whole percent, rounded down) on its label.</summary>
public class GrassCutPercent : Behaviour
{
    public Image? bar;
    public Text? percent;

    protected override void Update()
    {
        if (bar == null || percent == null) return;
        string text = $"Grass cut {(int)MathF.Floor(bar.fillAmount * 100f)}%";
        if (percent.text != text) percent.text = text;
    }
}
