using System.Globalization;

/// <summary>
/// The milk tester: a new test counts the meter up from 0 to a random reading between 50 and 100 at
/// <see cref="countSpeed"/> points a second, showing the whole number and " %" as it goes.
/// </summary>
public class MilkTesterMeter : Behaviour
{
    public Text? meterText;
    public float countSpeed = 50f;
    public AudioSource? countingSound;
    private float currentValue;
    private float targetValue;
    private bool isCounting;

    public bool counting => isCounting;

    public void GenerateNewTest() => StartTest(Random.Range(50f, 100f));

    internal void StartTest(float target)
    {
        currentValue = 0f;
        targetValue = target;
        isCounting = true;
    }

    protected override void Update()
    {
        if (!isCounting) return;
        if (countingSound != null && !countingSound.isPlaying) countingSound.Play();
        currentValue = MathF.Min(currentValue + countSpeed * Time.deltaTime, targetValue);
        // halves go to the even neighbour: 73.5 reads 74 and 72.5 reads 72
        if (meterText != null)
            meterText.text = Math.Round(currentValue, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + " %";
        if (currentValue >= targetValue)
        {
            isCounting = false;
            countingSound?.Stop();
        }
    }
}
