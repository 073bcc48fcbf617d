/*
 * Checks that initialising a RewardSystem publishes an IAwarder in the default service provider
 * and that give-reward messages become grants. A message goes through Messenger to the awarder,
 * which hands the item to TestGiftHandler, and the handler records it in the static Awarded list.
 * The constructor runs before each test case, so every case starts with an initialised system and
 * an empty list.
 */
using Vantor.Tests.Support;

namespace Vantor.Tests.Economy;

public class AwardableServiceBootstrapTests : EngineFixture
{
    private readonly RewardSystem bootstrap;

    public AwardableServiceBootstrapTests()
    {
        // The list is static and outlives a test instance. Without clearing it, the Assert.Single
        // and Assert.Empty checks would see grants from earlier cases.
        TestGiftHandler.Awarded.Clear();
        bootstrap = Add<RewardSystem>();
        bootstrap.InitializeSystem();
    }

    [Fact]
    public void InitialisationRegistersTheAwarderWithEveryImportedHandler()
    {
        Assert.Equal(SystemStatus.ready, bootstrap.systemStatus);
        var awarder = ServiceProvider.DefaultProvider.GetService<IAwarder>();
        Assert.Same(bootstrap.Client, awarder);
        Assert.IsType<TestGiftHandler>(awarder.GetHandlerForAwardable(new Awardable(TestGiftHandler.Kind, 1)));
    }

    /// <summary>
    /// Both ';' and ',' separate components, and an empty piece between two separators is kept.
    /// Empty text and null both give null components, not an empty array.
    /// </summary>
    [Theory]
    [InlineData("a;b", new[] { "a", "b" })]
    [InlineData("a,b;c", new[] { "a", "b", "c" })]
    [InlineData("a;;b", new[] { "a", "", "b" })]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void GiveRewardGrantsOneItemSplittingItsComponents(string? components, string[]? expected)
    {
        Messenger.Dispatch(AwardableServiceBootstrap.MessageGiveReward, new SmartDictionary
        {
            [AwardableServiceBootstrap.ParamKind] = TestGiftHandler.Kind,
            [AwardableServiceBootstrap.ParamQuantity] = 3.0,
            [AwardableServiceBootstrap.ParamComponents] = components,
        });

        var (item, context) = Assert.Single(TestGiftHandler.Awarded);
        Assert.Equal(expected, item.components);
        Assert.Equal(3, item.quantity);
        Assert.Null(item.origin);
        // The message carries no context, so source falls back to "OnGiveReward" and the
        // transaction id is a generated GUID in the hyphenated "D" form.
        Assert.Equal("OnGiveReward", context.source);
        Assert.True(Guid.TryParseExact(context.transactionID, "D", out _));
    }

    [Fact]
    public void GiveRewardPassesTheGivenContext()
    {
        // The keys reason, source and transaction fill the context as given, in place of the
        // fallback values used when they are absent.
        Messenger.Dispatch(AwardableServiceBootstrap.MessageGiveReward, SmartDictionary.ConstructFromQueryWithoutName(
            "kind=testGift&quantity=2&reason=goalCompleted&source=goal_7&transaction=tx-9", isEscaped: false));

        Assert.Equal(new AwardContext("goalCompleted", "goal_7", "tx-9"), Assert.Single(TestGiftHandler.Awarded).Context);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void GiveRewardWithoutAKindGrantsNothing(string? kind)
    {
        var raised = 0;
        // Counting the event shows that the message is dropped before any grant. Awarding an empty
        // list would also leave Awarded empty, but would raise OnAwarded once.
        bootstrap.Client!.OnAwarded += (_, _, _, _) => raised++;

        Messenger.Dispatch(AwardableServiceBootstrap.MessageGiveReward, new SmartDictionary { [AwardableServiceBootstrap.ParamKind] = kind });

        Assert.Empty(TestGiftHandler.Awarded);
        Assert.Equal(0, raised);
    }

    [Fact]
    public void SettingUpTheAwarderAgainStillGrantsEachGiveRewardOnce()
    {
        // The constructor has already initialised the system once. If this second call left two
        // active observers, the single message below would be granted twice.
        bootstrap.InitializeSystem();

        Messenger.Dispatch(AwardableServiceBootstrap.MessageGiveReward, new SmartDictionary
        {
            [AwardableServiceBootstrap.ParamKind] = TestGiftHandler.Kind,
            [AwardableServiceBootstrap.ParamQuantity] = 1.0,
        });

        Assert.Single(TestGiftHandler.Awarded);
    }
}
