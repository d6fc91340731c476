using System.Diagnostics.Tracing;

namespace Fieldwork.Bench.Scenes;

/// <summary>
/// Frame boundaries of the headless run as trace events ("Fieldwork-Frames"), so a sampling trace of a run can be
/// cut into frames and the slow ones looked at. Costs nothing unless a trace listens.
/// </summary>
[EventSource(Name = "Fieldwork-Frames")]
internal sealed class FrameMarks : EventSource
{
    public static readonly FrameMarks Log = new();

    [Event(1, Level = EventLevel.Informational)]
    public void BeginFrame(int frame) { if (IsEnabled()) WriteEvent(1, frame); }

    [Event(2, Level = EventLevel.Informational)]
    public void EndFrame(int frame, int microseconds) { if (IsEnabled()) WriteEvent(2, frame, microseconds); }
}
