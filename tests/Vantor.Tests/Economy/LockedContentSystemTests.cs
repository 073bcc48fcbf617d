/*
 * Checks which content ids count as unlocked, given a set of unlocked entries and a set of
 * temporary locks, both of which may hold wildcards. The constructor adds the system, runs one
 * frame and then records each id announced by the content-changed message. Tests change the sets
 * by direct calls, request messages or loading, and then ask IsContentUnlocked. The last tests
 * cover ContentLock and the unlocked number, which follow the system's answers.
 */
using Engine.Scenes;
using Vantor.Tests.Save;
using Vantor.Tests.Support;

namespace Vantor.Tests.Economy;

public class LockedContentSystemTests : EngineFixture, IMessageObserver
{
    private readonly LockedContentSystem system;
    private readonly List<string?> changes = [];

    public LockedContentSystemTests()
    {
        system = Add<LockedContentSystem>();
        Host.RunFrame();
        Messenger.RegisterObserver(LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED, this,
            p => changes.Add(p.GetValue<string?>(LockedContentSystem.PARAM_CONTENT_ID, null)));
    }

    /// <summary>Steps are "+id" (unlock) or "-id" (temporarily lock), applied in order.</summary>
    private void Apply(string steps)
    {
        // Empty text gives no steps, so the first case asks an untouched system. Steps are split
        // at spaces, so an id here cannot contain one.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step[0] == '+') system.UnlockContent(step[1..]);
            else system.TemporarilyLockContent(step[1..]);
        }
    }

    [Theory]
    [InlineData("", "shop", false)]
    [InlineData("+*", "anything/at/all", true)]
    [InlineData("+* -tutorial/shop", "tutorial/shop", false)]
    [InlineData("+* -tutorial/shop", "tutorial/goals", true)]
    [InlineData("+tutorial/* -tutorial/shop", "tutorial/shop", false)]
    [InlineData("+tutorial/* -tutorial/shop", "tutorial/goals", true)]
    [InlineData("-tutorial/* +tutorial/shop", "tutorial/shop", false)]
    [InlineData("-tutorial/* +tutorial/shop +tutorial/*", "tutorial/shop", true)]
    [InlineData("+tutorial/a +tut*", "tutorial/a", false)]
    [InlineData("+tutorial/a +tut*", "tut*", true)]
    [InlineData("+tutorial/a +tut*", "tutx", false)]
    [InlineData("+tutorial/*", "tutorial", false)]
    [InlineData("+shop -* +shop", "shop", false)]
    [InlineData("+shop -shop +shop", "shop", true)]
    [InlineData("+a/b +*", "a/b", true)]
    public void UnlocksAndTemporaryLocksCombine(string steps, string id, bool unlocked)
    {
        Apply(steps);
        Assert.Equal(unlocked, system.IsContentUnlocked(id));
    }

    [Fact]
    public void UnlockingEverythingForgetsEarlierIdsButKeepsTemporaryLocks()
    {
        Apply("+a/b -c/d +*");

        // The star replaces the earlier unlocked ids, but the lock on "c/d" stays and still wins
        // over it.
        Assert.Equal(["*"], system.unlockedContent.Select(i => i.originalString));
        Assert.Equal(["c/d"], system.temporarilyLockedContent.Select(i => i.originalString));
    }

    [Fact]
    public void EveryChangeIsAnnouncedWithItsId()
    {
        Apply("+shop -shop/bundles");
        Assert.Equal(["shop", "shop/bundles"], changes);
    }

    [Fact]
    public void RequestMessagesChangeTheSetsAndAMissingIdUsesAnEmptyOne()
    {
        Messenger.Dispatch(LockedContentSystem.MESSAGE_REQUEST_CONTENT_UNLOCK, new SmartDictionary { [LockedContentSystem.PARAM_CONTENT_ID] = "shop/*" });
        Messenger.Dispatch(LockedContentSystem.MESSAGE_REQUEST_CONTENT_TEMPORARILY_LOCKED, new SmartDictionary { [LockedContentSystem.PARAM_CONTENT_ID] = "shop/vip" });
        // A request without an id is not ignored: it is handled as an empty id, and the change is
        // announced with that empty id.
        Messenger.Dispatch(LockedContentSystem.MESSAGE_REQUEST_CONTENT_UNLOCK, new SmartDictionary());

        Assert.True(system.IsContentUnlocked("shop/bundles"));
        Assert.False(system.IsContentUnlocked("shop/vip"));
        Assert.Equal(["shop/*", "shop/vip", ""], changes);
    }

    [Fact]
    public void RemovingAPrefixClearsBothSetsSilently()
    {
        Apply("+1_regional/gate -1_regional/shop +2_city/gate");
        // The setup steps were announced too, so they are cleared to leave only what the removal
        // might send. It sends nothing, so observers of the message do not hear about it.
        changes.Clear();

        system.RemoveContentIDsWithPrefix("1_regional/");

        Assert.Equal(["2_city/gate"], system.unlockedContent.Select(i => i.originalString));
        Assert.Empty(system.temporarilyLockedContent);
        Assert.Empty(changes);
    }

    [Fact]
    public void TheSetsSurviveASaveAndAMissingEntryLoadsEmpty()
    {
        Apply("+tutorial/* -tutorial/shop");
        var document = new PersistentData();
        system.SaveData(document);

        // Loading a document without the entry empties the sets. This proves that the answers
        // further down come from the saved document and not from what was still in memory.
        system.LoadData(new PersistentData());
        Assert.Empty(system.unlockedContent);

        Assert.Equal(PersistentLoadResolution.successful, system.LoadData(PersistentDataTests.RoundTrip(document)));
        Assert.True(system.IsContentUnlocked("tutorial/goals"));
        Assert.False(system.IsContentUnlocked("tutorial/shop"));
    }

    [Fact]
    public void AContentLockFollowsItsIdFromTheStart()
    {
        var events = new List<string>();
        // The handlers are attached in the configure callback so that they are in place for the
        // lock's first announcement. A lock that starts out locked still announces this, with the
        // specific event before the general one.
        var contentLock = Add<ContentLock>(configure: l =>
        {
            l.contentID = "feature/vault";
            l.onLocked += () => events.Add("locked");
            l.onUnlocked += () => events.Add("unlocked");
            l.onStateChanged += state => events.Add($"state:{state}");
        });
        Host.RunFrame();
        Assert.Equal(["locked", "state:False"], events);

        system.UnlockContent("feature/*");

        // The wildcard covers "feature/vault", and the lock reacts during the UnlockContent call,
        // with no further frame needed.
        Assert.Equal(["locked", "state:False", "unlocked", "state:True"], events);
        Assert.True(contentLock.IsUnlocked());
    }

    [Fact]
    public void WithoutTheSystemEveryIdIsLocked()
    {
        // The system is destroyed and a frame is run before the number and the lock are created,
        // so both start without it. Even "*" then counts as locked, with a value of 0.
        EngineObject.Destroy(system.SceneObject);
        Host.RunFrame();

        using var number = (UnlockedContentDynamicNumber)DynamicNumber.CreateInstance(UnlockedContentDynamicNumber.DYNAMIC_NUMBER_ID, "*")!;
        Assert.Equal(0, number.value);
        var contentLock = Add<ContentLock>(configure: l => l.contentID = "*");
        Host.RunFrame();
        Assert.False(contentLock.IsUnlocked());
    }

    [Fact]
    public void TheUnlockedNumberFollowsChangesAndLoads()
    {
        using var number = (UnlockedContentDynamicNumber)DynamicNumber.CreateInstance(UnlockedContentDynamicNumber.DYNAMIC_NUMBER_ID, "shop/bundles")!;
        Assert.Equal(0, number.value);

        system.UnlockContent("shop/*");
        Assert.Equal(1, number.value);

        // Loading alone sends the number no update, so it keeps its old 1 although the sets are
        // now empty. Only the game-loaded message makes it ask again and drop to 0.
        system.LoadData(new PersistentData());
        Assert.Equal(1, number.value);
        Messenger.Dispatch(SaveSystem.MESSAGE_GAME_LOADED, new SmartDictionary());
        Assert.Equal(0, number.value);
    }
}
