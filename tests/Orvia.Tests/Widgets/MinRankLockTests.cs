/*
 * Tests content locked behind an airport rank, and the tooltip that names that rank. The
 * constructor makes the test game's airport the current one in GameState, and Make builds
 * components that are fully configured before they become active. A rank change takes two steps:
 * set the airport's rank, then send the rank message that makes the lock check again.
 */
using Engine.Scenes;
using Orvia.Frontend;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Widgets;

public sealed class MinRankLockTests : IDisposable
{
    private readonly PlayingGame game = new();

    public MinRankLockTests()
    {
        GameState.current.airports[game.Airport.id!] = game.Airport;
        GameState.current.currentAirport = game.Airport;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Keeps the holder inactive while configure runs, so that activation already finds the fields
    /// and event handlers set.
    /// </summary>
    private static T Make<T>(Action<T> configure) where T : Component
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        configure(component);
        holder.SetActive(true);
        return component;
    }

    [Fact]
    public void The_lock_opens_when_the_airport_reaches_the_rank()
    {
        game.Airport.rank = 1;
        // Unlocks the content itself first, which leaves the rank as the only thing holding the
        // lock closed.
        LockedContentSystem.instance!.UnlockContent("tests/rank_lock");
        var states = new List<bool>();
        var rankLock = Make<MinRankContentLock>(l =>
        {
            l.requiredRank = 3;
            l.contentID = "tests/rank_lock";
            l.onStateChanged += states.Add;
        });
        game.Game.Host.RunFrame();
        Assert.False(rankLock.IsUnlocked());

        game.Airport.rank = 3;
        // No frame runs before the checks, so the lock must react during the dispatch.
        Messenger.Dispatch(AirportController.MESSAGE_AIRPORT_RANK_INCREASED);

        Assert.Equal(3, rankLock.requiredRank);
        // Other content changes on the rank-up refresh it again; what matters is that it went from locked to open once.
        Assert.Equal([false, true], states.Where((s, i) => i == 0 || s != states[i - 1]));
    }

    /// <summary>
    /// A lock rank of 0 counts as not set and gives the fallback 4, while a lock rank of 6 wins
    /// over it.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(6, 4, 6)]
    public void The_tooltip_names_the_locks_rank_or_its_fallback(int lockRank, int fallback, int expected)
    {
        var rankLock = Make<MinRankContentLock>(l => l.requiredRank = lockRank);
        var tooltip = Make<MinRankTooltip>(t =>
        {
            t.contentLock = rankLock;
            t.fallbackRank = fallback;
        });
        game.Game.Host.RunFrame();

        Assert.Equal(expected, tooltip.unlockRank);
    }
}
