namespace Gubbo.Platform;

/// <summary>The publisher service as seen on the desktop: the channel is a setting, a rewarded video
/// grants its reward at once on the main thread, screen states go to the log.</summary>
public sealed class PublisherBridge
{
    private readonly GameLog _log;

    public PublisherBridge(GameLog log, string channel = "")
    {
        _log = log;
        Channel = channel;
    }

    public string Channel { get; set; }
    /// <summary>When false a rewarded video is never granted (tests of the not-granted path).</summary>
    public bool GrantRewards { get; set; } = true;

    public string QueryChannel() => Channel;

    public void PlayRewardedVideo(Action onReward)
    {
        _log.Event("video", GrantRewards ? "granted" : "refused");
        if (GrantRewards) onReward();
    }

    public void ReportScreenState(int state) => _log.Event("screen", state.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
