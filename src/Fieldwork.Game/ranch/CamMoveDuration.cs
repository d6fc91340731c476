/// <summary>How long and how fast the camera's look at the shearing point runs.</summary>
public class CamMoveDuration : Behaviour
{
    public float duration = 3f;
    public float smoothspeed = 4f;
}
