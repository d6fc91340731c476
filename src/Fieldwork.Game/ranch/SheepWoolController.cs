/// <summary>Shows a shorn sheep's wool growing back, with a bar and a ready icon.</summary>
public class SheepWoolController : Behaviour
{
    public GameObject? barParent;
    public Image? woolFillImage;
    public Image? trimReadyIcon;
    public Material? normalMaterial;
    public Material? trimmedMaterial;
    public float regrowDuration = 10f;
    public float timer;
    public bool isTrimmed;
    public Renderer? sheepRenderer;

    protected override void Start()
    {
        // Replaces a renderer assigned beforehand; until this has run, the material changes below
        // depend on that assigned one.
        sheepRenderer = GetComponentInChildren<Renderer>();
        if (trimReadyIcon != null) trimReadyIcon.enabled = false;
        if (woolFillImage != null)
        {
            woolFillImage.fillAmount = 1f;
            barParent?.SetActive(false);
        }
    }

    /// <summary>
    /// Only sets the starting point, and Update does the growing; a call during regrowth starts it
    /// over from 0.
    /// </summary>
    public void StartRegrowth()
    {
        isTrimmed = true;
        timer = 0f;
        if (sheepRenderer != null && trimmedMaterial != null) sheepRenderer.material = trimmedMaterial;
        if (woolFillImage != null) woolFillImage.fillAmount = 0f;
        if (trimReadyIcon != null)
        {
            barParent?.SetActive(true);
            trimReadyIcon.enabled = false;
        }
    }

    protected override void Update()
    {
        if (!isTrimmed) return;
        timer += Time.deltaTime;
        // With the default 10, a timer of 4 fills 0.4. A duration of 0 shows a full bar instead of
        // dividing by zero, and the test below ends the regrowth in the same frame.
        if (woolFillImage != null) woolFillImage.fillAmount = Mathf.Clamp01(regrowDuration > 0f ? timer / regrowDuration : 1f);
        if (timer >= regrowDuration) BecomeWooly();
    }

    /// <summary>
    /// Clearing isTrimmed stops the timer in Update, so the ready icon stays on until the next
    /// StartRegrowth.
    /// </summary>
    public void BecomeWooly()
    {
        isTrimmed = false;
        if (sheepRenderer != null && normalMaterial != null) sheepRenderer.material = normalMaterial;
        if (trimReadyIcon != null)
        {
            trimReadyIcon.enabled = true;
            barParent?.SetActive(false);
        }
    }
}
