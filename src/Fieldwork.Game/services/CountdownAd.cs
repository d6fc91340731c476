/*
 * Enabling the object starts a coroutine that writes the remaining seconds, waits one second per
 * step and finally deactivates the object.
 */
using System.Collections;

/// <summary>Counts down whole seconds on its label, then hides its own object.</summary>
public class CountdownAd : Behaviour
{
    public Text? countdownText;
    public float countdownTime = 3f;

    protected override void OnEnable() => StartCoroutine(StartCountdown());

    public IEnumerator StartCountdown()
    {
        float t = countdownTime;
        while (t > 0f)
        {
            // Rounds up, so 2.5 shows 3, 2, 1 over three waits; zero or less hides at once.
            Show(((int)MathF.Ceiling(t)).ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(1f);
            t -= 1f;
        }
        Show("0");
        gameObject.SetActive(false);
    }

    private void Show(string text)
    {
        if (countdownText != null) countdownText.text = text;
    }
}
