using System.Collections;

/// <summary>Plays a clip several times in a row, shortly after its object is shown.</summary>
public class SoundRepeater : Behaviour
{
    public AudioSource? audioSource;
    public AudioClip? clip;
    public int repeatCount = 5;
    public float delayBetweenPlays = 0.2f;
    public bool isPlaying;

    protected override void OnEnable() => Invoke(nameof(PlaySoundMultipleTimes), 0.35f);

    public void PlaySoundMultipleTimes()
    {
        if (isPlaying) return;
        StartCoroutine(Repeat());
    }

    protected override void OnDisable()
    {
        // hiding the object stops the routine; the next showing may play again
        isPlaying = false;
    }

    private IEnumerator Repeat()
    {
        isPlaying = true;
        for (int i = 0; i < repeatCount; i++)
        {
            if (audioSource != null && clip != null) audioSource.PlayOneShot(clip);
            yield return new WaitForSeconds(delayBetweenPlays);
        }
        isPlaying = false;
    }
}
