/*
 * Records video requests and counts as unavailable from the moment one is shown until the test
 * ends it.
 */
using Vantor;

namespace Orvia.Tests.Support;

/// <summary>A rewarded-video provider the test finishes by hand, watched or not.</summary>
public sealed class TestVideoProvider : IRewardedVideoProvider
{
    public bool available = true;
    private RewardedVideoRequest? playing;

    public List<RewardedVideoRequest> Shown { get; } = [];

    public bool isRewardedVideoAvailable => available && playing is null;

    public void ShowRewardedVideo(RewardedVideoRequest request)
    {
        Shown.Add(request);
        playing = request;
    }

    public void Finish(bool watched)
    {
        var request = playing!;
        // Cleared before the callback runs, so a callback that asks for another video finds the
        // provider free.
        playing = null;
        request.callback?.Invoke(new RewardedVideoResponse(watched, request, new SdkInfo("test", "1")));
    }
}
