/// <summary>Plays a bark once, from an animation or timeline event.</summary>
public class Barking : Behaviour
{
    public AudioClip? barkingClip;
    public AudioSource? source;

    public void Playbarking()
    {
        if (source != null && barkingClip != null) source.PlayOneShot(barkingClip);
    }
}
