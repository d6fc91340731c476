using System.Globalization;

/// <summary>The countdown label driven by the countdown animation's events.</summary>
public class StartTimer : Behaviour
{
    public Text? timerText;

    public void typeText(float num)
    {
        if (timerText != null) timerText.text = ((int)num).ToString(CultureInfo.InvariantCulture);
    }

    public void Go()
    {
        if (timerText != null) timerText.text = "Move";
    }
}
