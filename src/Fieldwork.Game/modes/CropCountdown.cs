/// <summary>The countdown shown on the timer panel before the challenge starts: 3, 2, 1, GO.</summary>
public class CropCountdown : Behaviour
{
    public Text? label;
    public float seconds = 4f;
    private float _shownAt;

    protected override void OnEnable() => _shownAt = Time.time;

    protected override void Update()
    {
        if (label == null) return;
        int left = (int)MathF.Ceiling(seconds - 1f - (Time.time - _shownAt));
        label.text = left > 0 ? left.ToString(System.Globalization.CultureInfo.InvariantCulture) : "GO!";
    }
}
