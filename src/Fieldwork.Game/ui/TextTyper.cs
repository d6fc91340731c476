using System.Collections;

/// <summary>
/// Types the current objective or dialogue line out one character at a time with a click, plays the matching
/// voice-over on request, closes the dialogue with an animation and steps through a row of timeline objects.
/// Child 0 of the typer's object is the visible dialogue box.
/// </summary>
public class TextTyper : Behaviour
{
    public Text? uiText;
    public float typeSpeed = 0.05f;
    public AudioSource? typingSound;
    public AudioSource? soundSource;
    public AudioClip? clip;
    public AudioClip?[] voiceOvers = Array.Empty<AudioClip?>();
    public string[] strings = Array.Empty<string>();
    public GameObject?[] timelines = Array.Empty<GameObject?>();
    public string currentText = "";
    public SceneEvent onEnabled = new();
    public SceneEvent onDisabled = new();
    public SceneEvent onStart = new();
    public int count;

    protected override void OnEnable() => onEnabled.Invoke();
    protected override void OnDisable() => onDisabled.Invoke();

    /// <summary>Shows the dialogue and types text <paramref name="s"/>.</summary>
    public void GetString(int s)
    {
        if (!HasText(s)) return;
        gameObject.SetActive(true);
        var box = Box();
        if (box != null) box.SetActive(true);
        SetShown("");
        StartCoroutine(TypeText(strings[s]));
    }

    /// <summary>Stops whatever the typer is doing and types text <paramref name="s"/> from the start.</summary>
    public void RestartTyping(int s)
    {
        if (!HasText(s)) return;
        StopAllCoroutines();
        currentText = "";
        SetShown("");
        StartCoroutine(TypeText(strings[s]));
    }

    /// <summary>Plays voice-over <paramref name="x"/> once at full volume.</summary>
    public void voiceOverClip(int x)
    {
        if (voiceOvers == null || x < 0 || x >= voiceOvers.Length)
        {
            Debug.LogError($"{name}: no voice-over {x}");
            return;
        }
        if (soundSource != null) soundSource.PlayOneShot(voiceOvers[x], 1f);
    }

    public void closeDiablog()
    {
        var box = Box();
        if (box != null) box.SetActive(false);
        StartCoroutine(CloseDialog());
    }

    public void NextTimeline()
    {
        count++;
        if (count > 5) gameObject.SetActive(false);
        if (timelines == null || count >= timelines.Length) return;
        foreach (var t in timelines)
            if (t != null) t.SetActive(false);
        timelines[count]?.SetActive(true);
    }

    private IEnumerator TypeText(string text)
    {
        yield return new WaitForSeconds(0.5f);
        for (int i = 0; i < text.Length; i++)
        {
            currentText = text.Substring(0, i + 1);
            if (uiText != null) uiText.text = currentText;
            if (typingSound != null) typingSound.PlayOneShot(clip, 0.7f);
            yield return new WaitForSeconds(typeSpeed);
        }
    }

    private IEnumerator CloseDialog()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Play("off");
        yield return new WaitForSeconds(0.6f);
        gameObject.SetActive(false);
    }

    private bool HasText(int s)
    {
        if (strings != null && s >= 0 && s < strings.Length && strings[s] != null) return true;
        Debug.LogError($"{name}: no text {s}");
        return false;
    }

    private GameObject? Box() => transform.childCount > 0 ? transform.GetChild(0).gameObject : null;

    private void SetShown(string text)
    {
        if (uiText != null) uiText.text = text;
    }
}
