/// <summary>Keeps a world-space label facing the same way as the main camera, after the frame's updates.</summary>
public class BillboardUI : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam != null) transform.forward = cam.transform.forward;
    }
}
