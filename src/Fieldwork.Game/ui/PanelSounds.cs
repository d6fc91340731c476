/// <summary>Plays a sound shortly after its panel is shown.</summary>
public class PanelSounds : Behaviour
{
    public AudioSource? source;

    protected override void OnEnable() => Playclip();

    public void Playclip() => Invoke(nameof(PlayNow), 0.1f);

    private void PlayNow()
    {
        if (source != null) source.Play();
    }
}
