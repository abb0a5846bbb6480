using PorterRun.Engine;

namespace PorterRun.Game.Services;

// The events that can wait in the analytics queue.
public sealed partial class SdkHelper
{
    public abstract class AnalyticsEvent
    {
        /// <summary>Sends the event to the analytics service.</summary>
        public abstract void Track();
    }

    public sealed class ProgressEvent(ProgressionStatus status, string progress, int? score) : AnalyticsEvent
    {
        public ProgressionStatus status = status;
        /// <summary>The progression's name: the level number in decimal.</summary>
        public string progress = progress;
        public int? score = score;

        public override void Track() => Platform.Analytics.TrackProgression(status, progress, score);
    }
}
