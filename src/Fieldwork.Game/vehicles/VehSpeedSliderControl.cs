using System.Globalization;

/// <summary>
/// An on-screen slider that limits the driven car's top speed: at 1 the car keeps the top speed it had when it
/// was bound, lower values scale it down, never below <see cref="minSpeed"/>. Two hold buttons move the slider
/// by <see cref="sliderStep"/> × <see cref="holdSpeed"/> per second.
/// </summary>
public class VehSpeedSliderControl : Behaviour
{
    public CarController? targetCar;
    public Slider? speedSlider;
    public Text? lowText, medText, highText;
    public float originalMaxSpeed;
    public float speedMultiplier = 1f;
    public float minSpeed = 20f;
    public float sliderStep = 0.1f;
    public float holdSpeed = 5f;
    public Text? TotalSpeedtext;
    public bool holdingIncrease;
    public bool holdingDecrease;
    /// <summary>The top speed this slider last gave the car (or found on it when bound); a different value found there
    /// was set by someone else.</summary>
    private float _written;

    /// <summary>Binds the slider to <paramref name="car"/>; null clears the binding.</summary>
    public void GetCarSpeed(CarController? car)
    {
        // the car given up gets its own top speed back, so a rebind never reads an already limited value
        if (targetCar != null && targetCar.IsAlive()) targetCar.maxspeed = originalMaxSpeed;
        targetCar = car;
        if (car == null) return;
        originalMaxSpeed = car.maxspeed;
        _written = car.maxspeed;
        speedMultiplier = 1f;
        if (speedSlider != null)
        {
            speedSlider.value = 1f;
            speedSlider.onValueChanged.RemoveAllListeners();
            speedSlider.onValueChanged.AddListener(OnSliderValueChanged);
        }
        ShowScale();
    }

    private void ShowScale()
    {
        // each mark reads what the slider gives there: the middle is half the top speed but never under the minimum
        // (on a slow car half the top speed would read below the bottom mark)
        if (highText != null) highText.text = Format(Limit(1f));
        if (medText != null) medText.text = Format(Limit(0.5f));
        if (lowText != null) lowText.text = Format(Limit(0f));
    }

    /// <summary>The top speed the slider at <paramref name="value"/> gives; a limiter never raises a car above its own.</summary>
    private float Limit(float value) => MathF.Min(originalMaxSpeed, MathF.Max(originalMaxSpeed * value, minSpeed));

    private static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void OnSliderValueChanged(float value) => speedMultiplier = value;

    public void StartIncrease() => holdingIncrease = true;
    public void StopIncrease() => holdingIncrease = false;
    public void StartDecrease() => holdingDecrease = true;
    public void StopDecrease() => holdingDecrease = false;

    private float _shown = float.NaN;
    private Text? _shownOn;

    protected override void LateUpdate()
    {
        if (targetCar != null && targetCar.IsAlive())
        {
            // a top speed set by the car's own machinery (a load on the lifter, a level step) is the car's new own speed
            if (targetCar.maxspeed != _written)
            {
                originalMaxSpeed = targetCar.maxspeed;
                ShowScale();
            }
            float limit = Limit(speedMultiplier);
            targetCar.maxspeed = limit;
            _written = limit;
            // the label is written only when the limit changes, not formatted anew every frame
            if (TotalSpeedtext != null && (limit != _shown || TotalSpeedtext != _shownOn))
            {
                TotalSpeedtext.text = limit.ToString("0", CultureInfo.InvariantCulture);
                _shown = limit;
                _shownOn = TotalSpeedtext;
            }
        }
        if (speedSlider == null) return;
        float step = sliderStep * Time.deltaTime * holdSpeed;
        if (holdingIncrease) speedSlider.value = Mathf.Clamp01(speedSlider.value + step);
        if (holdingDecrease) speedSlider.value = Mathf.Clamp01(speedSlider.value - step);
    }
}
