/// <summary>
/// Tells the player when an outbound link could not be opened (no browser on the machine, or a link that is not
/// a web address): its object is shown for a few seconds with the address to visit by hand.
/// </summary>
public class LinkFailureNotice : Behaviour
{
    public const string Message = "Could not open the link. Visit it in your browser:";

    public GameObject? notice;
    public Text? text;
    public float showSeconds = 4f;

    protected override void Awake() => Application.openURLFailed += Show;

    protected override void OnDestroy() => Application.openURLFailed -= Show;

    public void Show(string url)
    {
        if (notice == null) return;
        if (text != null) text.text = string.IsNullOrWhiteSpace(url) ? "This link is not available." : Message + "\n" + url;
        notice.SetActive(true);
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), showSeconds);
    }

    public void Hide()
    {
        if (notice != null) notice.SetActive(false);
    }
}
