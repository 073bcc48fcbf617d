/*
 * Closes rewarded videos by sending the message on the bus and measures how far the ad token
 * balance moves. Each test starts a whole game, since the listener and the shipped variables come
 * from its normal start. The amount per video comes from a variable, which the theory replaces or
 * removes and the last test leaves as shipped.
 */
using Orvia.Economy;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Engagement;

/// <summary>The ad tokens a closed rewarded video credits, on the game's own start and message bus.</summary>
public sealed class AdTokenGiverTests : IDisposable
{
    private readonly GameStart game = new();

    /// <summary>
    /// The game must be loaded before a message is sent, or its systems might not be listening yet.
    /// </summary>
    public AdTokenGiverTests() => Assert.True(game.RunUntilLoaded());

    public void Dispose() => game.Dispose();

    private static RewardedVideoResponse Watched(bool successful) =>
        new(successful, new RewardedVideoRequest(), new SdkInfo("desktop", "1.0"));

    /// <summary>
    /// Columns are the situation, the response, the tokens per video and the expected credit. A
    /// negative setting is credited by its size, so -3 gives 3.
    /// </summary>
    public static TheoryData<string, object?, object?, double> Closings => new()
    {
        { "a video watched to its reward", Watched(true), 2L, 2 },
        { "a video closed early", Watched(false), 2L, 0 },
        { "no response", null, 2L, 0 },
        { "a response of the wrong type", "watched", 2L, 0 },
        { "a negative number of tokens", Watched(true), -3L, 3 },
        { "no tokens variable", Watched(true), null, 0 },
    };

    [Theory]
    [MemberData(nameof(Closings))]
    public void A_closed_rewarded_video_credits_ad_tokens_only_when_it_was_watched(string situation, object? response, object? perVideo, double credited)
    {
        var variables = (OrphanVariables)ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
        // Null removes the variable altogether instead of storing a null value.
        if (perVideo is null) variables.OrphanValues.Remove(OrphanConstants.adTokensPerAdWatch);
        else variables.OrphanValues[OrphanConstants.adTokensPerAdWatch] = perVideo;
        // The wallet may already hold tokens, so only the difference is compared.
        var before = GameState.current.wallet[Currency.adTokens];
        var parameters = new SmartDictionary();
        // For "no response" the key is left out of the parameters entirely.
        if (response is not null) parameters[AdvertisementService.PARAM_RESPONSE] = response;

        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, parameters);

        // The situation is passed as the message, so a failure names its row.
        Assert.True(credited == GameState.current.wallet[Currency.adTokens] - before, situation);
    }

    [Fact]
    public void The_shipped_data_credits_a_token_a_video()
    {
        var before = GameState.current.wallet[Currency.adTokens];

        Messenger.Dispatch(AdvertisementService.MESSAGE_REWARDED_VIDEO_CLOSED, new SmartDictionary { [AdvertisementService.PARAM_RESPONSE] = Watched(true) });

        Assert.Equal(before + 1, GameState.current.wallet[Currency.adTokens]);
    }
}
