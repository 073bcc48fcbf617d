using Engine.Diagnostics;
using Engine.Mathematics;
using Vantor;

namespace Platform.Services;

/// <summary>
/// The desktop stand-in for an ad network: a rewarded video "plays" as a countdown that the host advances
/// each frame (and may draw from <see cref="secondsRemaining"/>). Fill and failure are settings, so the
/// game's unavailable and failed-video paths can be tried on a desktop.
/// </summary>
public sealed class DesktopRewardedVideoProvider : IRewardedVideoProvider
{
    public const string NetworkName = "desktop";

    private readonly UniformRandom? random;
    private RewardedVideoRequest? playing;
    private bool hasFill = true;

    /// <summary>How long a video plays.</summary>
    public double videoSeconds = 5;

    /// <summary>Share of videos that end without a reward (0 never, 1 always).</summary>
    public float failureRate;

    public DesktopRewardedVideoProvider(UniformRandom? random = null)
    {
        this.random = random;
    }

    /// <summary>Whether the network has a video to show; changing it announces the new availability.</summary>
    public bool fill
    {
        get => hasFill;
        set
        {
            if (hasFill == value) return;
            hasFill = value;
            Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED);
        }
    }

    public bool isPlaying => playing is not null;

    public double secondsRemaining { get; private set; }

    public bool isRewardedVideoAvailable => hasFill && playing is null;

    public void ShowRewardedVideo(RewardedVideoRequest request)
    {
        if (!isRewardedVideoAvailable)
        {
            Finish(request, false);
            return;
        }
        playing = request;
        secondsRemaining = Math.Max(0, videoSeconds);
        Log.Info($"[DesktopRewardedVideoProvider] Playing a {secondsRemaining:0.#} second video for \"{request.placementID}\"");
        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_OPENED, new SmartDictionary { [AdvertisementService.PARAM_REQUEST] = request });
        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED);
    }

    /// <summary>Runs the countdown; the video ends on the frame it reaches zero.</summary>
    public void Advance(double deltaSeconds)
    {
        if (playing is null) return;
        secondsRemaining = Math.Max(0, secondsRemaining - deltaSeconds);
        if (secondsRemaining > 0) return;
        var failed = failureRate >= 1 || (failureRate > 0 && (random ?? UniformRandom.Shared).Value < failureRate);
        End(!failed);
    }

    /// <summary>The player closes the video early: no reward.</summary>
    public void Close()
    {
        if (playing is not null) End(false);
    }

    private void End(bool rewarded)
    {
        var request = playing!;
        playing = null;
        secondsRemaining = 0;
        Finish(request, rewarded);
        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_AVAILABILITY_CHANGED);
    }

    private static void Finish(RewardedVideoRequest request, bool rewarded)
    {
        var response = new RewardedVideoResponse(rewarded, request, new SdkInfo(NetworkName, "1.0")) { network = NetworkName };
        request.callback?.Invoke(response);
        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, new SmartDictionary { [AdvertisementService.PARAM_RESPONSE] = response });
    }
}
