namespace Vantor.Tests.Support;

/// <summary>An ad provider that holds each video until the test finishes it.</summary>
public sealed class ScriptedRewardedVideoProvider : IRewardedVideoProvider
{
    public bool isRewardedVideoAvailable { get; set; } = true;

    public List<RewardedVideoRequest> Shown { get; } = [];

    public RewardedVideoRequest? Pending { get; private set; }

    public void ShowRewardedVideo(RewardedVideoRequest request)
    {
        Shown.Add(request);
        Pending = request;
    }

    /// <summary>Ends the pending video, rewarded or not.</summary>
    public void Finish(bool watched)
    {
        var request = Pending ?? throw new InvalidOperationException("No video is playing");
        Pending = null;
        request.callback?.Invoke(new RewardedVideoResponse(watched, request, new SdkInfo("scripted", "1")));
    }

    /// <summary>A faulty provider that reports the same video again.</summary>
    public void FinishAgain(RewardedVideoRequest request, bool watched) =>
        request.callback?.Invoke(new RewardedVideoResponse(watched, request, new SdkInfo("scripted", "1")));
}
