namespace Fieldwork.Engine;

/// <summary>A rectangle drawn with a placeholder sprite (or plain colour), optionally filled in part.</summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }
}
