/*
 * Start launches one endless coroutine that moves the slider by fillSpeed per second, so a speed
 * of 0.5 takes about two seconds each way.
 */
using System.Collections;

/// <summary>Runs its slider up to full and back down to empty, for ever.</summary>
public class FillAmountLooper : Behaviour
{
    public Slider? slider;
    public float fillSpeed = 1f;

    protected override void Start()
    {
        // Loop reads the slider without a null check, so it starts only with one.
        if (slider != null) StartCoroutine(Loop());
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            while (slider!.value < 1f)
            {
                slider.value += fillSpeed * Time.deltaTime;
                yield return null;
            }
            while (slider.value > 0f)
            {
                slider.value -= fillSpeed * Time.deltaTime;
                yield return null;
            }
        }
    }
}
