/// <summary>Turns its object to the rotation of a given camera, after the frame's updates.</summary>
public class CamraFacing : Behaviour
{
    public Camera? m_Camera;

    protected override void LateUpdate()
    {
        if (m_Camera == null) return;
        var cam = m_Camera.transform;
        transform.LookAt(transform.position + cam.forward, cam.up);
    }
}
