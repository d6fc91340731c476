using System.Numerics;

namespace Fieldwork.Engine.Services;

/// <summary>A banner or medium rectangle created with the mediation SDK. It loads on its own once created and is
/// drawn while it is shown and holds an ad.</summary>
public sealed class BannerView
{
    public string UnitId { get; }
    public AdFormatKind Format { get; }
    public AdViewPosition Position { get; internal set; }
    /// <summary>Width in density-independent units; null is the format's default (320, 728 on a tablet; 300 for the
    /// medium rectangle).</summary>
    public float? Width { get; internal set; }
    public Color BackgroundColor { get; internal set; } = Color.clear;
    public bool Shown { get; internal set; }
    public AdInfo? Ad { get; internal set; }
    public bool IsVisible => Shown && Ad != null;
    internal bool Loading;
    internal bool ImpressionPaid;
    internal PendingCall? Timer;
    internal PendingCall? Refresh;

    internal BannerView(string unitId, AdFormatKind format, AdViewPosition position)
    {
        UnitId = unitId;
        Format = format;
        Position = position;
    }

    /// <summary>Size in density-independent units.</summary>
    public Vector2 SizeDp(bool tablet) => Format == AdFormatKind.MRec
        ? new Vector2(300, 250)
        : new Vector2(Width ?? (tablet ? 728 : 320), tablet ? 90 : 50);
}
