/// <summary>
/// Looping sounds whose pitch and volume follow how fast a scroll view moves; an optional second source plays
/// while it moves backward.
/// </summary>
public class ScrollSpeedSound : Behaviour
{
    public AudioSource? forwardSource;
    public AudioSource? backwardSource;
    /// <summary>
    /// Matters only while moving backward with no backward source: the forward source then eases
    /// toward the negated pitch.
    /// </summary>
    public bool allowNegativePitchFallback;
    public float minSpeedThreshold = 20f;
    public float speedForMax = 1500f;
    public float minPitch = 0.6f;
    public float maxPitch = 2f;
    public float pitchCurve = 0.9f;
    public float maxVolume = 1f;
    public float volumeCurve = 1f;
    public float smoothing = 8f;
    public ScrollRect? scrollRect;
    public Vector2 lastPos;
    public float forwardVolume;
    public float backwardVolume;
    public float forwardPitch = 1f;
    public float backwardPitch = 1f;

    protected override void Start()
    {
        scrollRect = GetComponent<ScrollRect>();
        if (scrollRect == null)
        {
            enabled = false;
            return;
        }
        // Seeds the last position, so the first Update does not take the content's starting offset
        // for a movement.
        if (scrollRect.content != null) lastPos = scrollRect.content.anchoredPosition;
        Prepare(forwardSource);
        Prepare(backwardSource);
    }

    private static void Prepare(AudioSource? source)
    {
        if (source == null) return;
        source.loop = true;
        source.playOnAwake = false;
        // The loop runs silently from the start, so Update only has to steer pitch and volume.
        if (!source.isPlaying) source.Play();
        source.volume = 0f;
    }

    protected override void Update()
    {
        if (scrollRect == null || scrollRect.content == null || forwardSource == null) return;
        var pos = scrollRect.content.anchoredPosition;
        var delta = pos - lastPos;
        // Stored before the time check, so movement in a frame with zero delta time is dropped
        // instead of adding to the next frame's speed.
        lastPos = pos;
        float dt = Time.deltaTime;
        if (dt <= 0f) return;

        if (scrollRect.horizontal && !scrollRect.vertical) delta.Y = 0f;
        else if (scrollRect.vertical && !scrollRect.horizontal) delta.X = 0f;

        float distance = delta.Length();
        float speed = distance / dt;
        // The divisor is held at 1 or more, so a speedForMax of 0 cannot divide by zero. With the
        // defaults, 15 units in 0.02 s is a speed of 750 and t is 0.5.
        float t = Math.Clamp(speed / Math.Max(speedForMax, 1f), 0f, 1f);
        // The axis that moved further decides the direction by its sign; on a tie Y decides.
        float larger = Math.Abs(delta.X) > Math.Abs(delta.Y) ? delta.X : delta.Y;
        bool backward = distance > 0.0001f && larger < 0f;

        // With the defaults, t = 0.5 gives 0.6 + 1.4 * 0.536, a pitch of about 1.35, and a volume
        // of 0.5.
        float targetPitch = minPitch + (maxPitch - minPitch) * MathF.Pow(t, Math.Clamp(pitchCurve, 0.01f, 5f));
        float targetVolume = speed < minSpeedThreshold ? 0f : maxVolume * MathF.Pow(t, Math.Clamp(volumeCurve, 0.01f, 5f));
        // The share of the remaining gap closed in this frame, 8 * 0.02 = 0.16 at the defaults;
        // the cap of 1 keeps a long frame from overshooting the target.
        float k = Math.Clamp(smoothing * dt, 0f, 1f);

        // The forward source only fades here and keeps its last pitch, so it does not bend while
        // dying away.
        if (backward && backwardSource != null)
        {
            backwardPitch += (targetPitch - backwardPitch) * k;
            backwardVolume += (targetVolume - backwardVolume) * k;
            forwardVolume += (0f - forwardVolume) * k;
        }
        else if (backward)
        {
            float pitch = allowNegativePitchFallback ? -targetPitch : targetPitch;
            forwardPitch += (pitch - forwardPitch) * k;
            forwardVolume += (targetVolume - forwardVolume) * k;
        }
        else
        {
            forwardPitch += (targetPitch - forwardPitch) * k;
            forwardVolume += (targetVolume - forwardVolume) * k;
            backwardVolume += (0f - backwardVolume) * k;
        }

        Feed(forwardSource, forwardPitch, forwardVolume);
        Feed(backwardSource, backwardPitch, backwardVolume);
    }

    private static void Feed(AudioSource? source, float pitch, float volume)
    {
        if (source == null) return;
        if (!source.isPlaying) source.Play();
        source.pitch = pitch;
        source.volume = volume;
    }
}
