using System.Globalization;

/// <summary>A small overlay with the smoothed frame time and frame rate, at the top of the screen.</summary>
public class Display_FPS : Behaviour
{
    public float deltaTime;
    public Color color = new(1f, 0.92156863f, 0.015686275f, 1f);
    public TextAnchor alignment = TextAnchor.UpperRight;
    public FontStyle fontStyle = FontStyle.Bold;

    protected override void Update() => deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;

    /// <summary>The overlay's text, e.g. "16.7 ms (60 fps)"; before the first frame it reads 0 fps.</summary>
    public string Label()
    {
        float fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        return string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, fps);
    }

    protected override void OnGUI()
    {
        int w = Screen.width, h = Screen.height;
        int size = h * 2 / 30;
        var style = new GUIStyle
        {
            alignment = alignment,
            fontSize = size,
            fontStyle = fontStyle,
            normal = new GUIStyleState { textColor = color },
        };
        GUI.Label(new Rect(0, 0, w, size), Label(), style);
    }
}
