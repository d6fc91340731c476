namespace Fieldwork.Engine.Services;

/// <summary>Where a banner or medium rectangle is anchored on the screen.</summary>
public enum AdViewPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }
