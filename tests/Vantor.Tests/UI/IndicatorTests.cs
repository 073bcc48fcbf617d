/*
 * Checks when a badge is visible, what its label says, and how a group and a hierarchy combine
 * several badges. A test sets next on a CountBadge; a refresh passes it to SetValue, from which
 * visibility and label follow. Badges stay hidden without a LockedContentSystem, so tests that
 * expect a visible one call AddLocks before they create badges. Groups and hierarchies are built
 * after their badges and react when one of these is refreshed or a message arrives.
 */
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor.UI;

namespace Vantor.Tests.UI;

public sealed class IndicatorTests : UIFixture
{
    public const string MESSAGE_CHANGED = "testBadgeChanged";

    /// <summary>A badge whose value the test sets and which refreshes on one message.</summary>
    private sealed class CountBadge : UIIndicator
    {
        /// <summary>
        /// Takes effect only at the next refresh; setting it alone changes neither the value nor
        /// the label.
        /// </summary>
        public int? next;
        /// <summary>
        /// Lets a test tell whether badges were asked for a new value at all, even if the value
        /// stayed the same.
        /// </summary>
        public int refreshes;

        public override void RefreshValue()
        {
            refreshes++;
            SetValue(next);
        }

        public override void RegisterObservers(IMessageObserver observer, MessageListener refreshFunc)
        {
            Messenger.RegisterObserver(MESSAGE_CHANGED, observer, refreshFunc);
            // Records on the indicator that its listeners are in place; an override that registers
            // observers has to set it itself.
            areListenersRegistered = true;
        }
    }

    /// <summary>
    /// Null until AddLocks has run, so a test that unlocks content has to call that first.
    /// </summary>
    private LockedContentSystem? locks;

    private void AddLocks() => locks = Add<LockedContentSystem>();

    private CountBadge Badge(string name, int? value, SceneObject? parent = null, params string[] lockIDs)
    {
        // The label goes onto the object before the badge, which writes its text there.
        var obj = UIObject.Create(name, parent ?? Canvas).With<Label>();
        return AddConfigured<CountBadge>(obj, b =>
        {
            // The value and the locks are set before Reset and before the badge first refreshes,
            // so the badge is already shown or hidden when this method returns.
            b.next = value;
            b.contentLockIDs = [.. lockIDs];
            b.Reset();
        });
    }

    private static string LabelText(Component badge) => badge.GetComponent<Label>()!.Text;

    /// <summary>
    /// The limit lies between 0 and 1: none, zero and negative values hide the badge.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    [InlineData(1, true)]
    [InlineData(12, true)]
    public void A_badge_shows_only_a_positive_value_with_its_locks_open(int? value, bool shows)
    {
        AddLocks();
        var badge = Badge("Badge", value);
        Assert.Equal(shows, badge.ShouldShow());
        Assert.Equal(shows, badge.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_content_lock_system_every_badge_stays_hidden_and_a_closed_lock_hides_it()
    {
        // The value 3 would be enough to show it; only the missing lock system keeps it hidden.
        var badge = Badge("Badge", 3);
        Assert.False(badge.ShouldShow());

        AddLocks();
        var locked = Badge("Locked", 3, null, "mail");
        Assert.False(locked.ShouldShow());
        locks!.UnlockContent("mail");
        // The test refreshes the badge after unlocking, so that its object's active state follows
        // the opened lock.
        locked.Refresh();
        Assert.True(locked.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Setting_the_same_value_twice_raises_the_change_once_and_none_to_zero_raises_it()
    {
        var badge = Badge("Badge", null);
        var changes = new List<int?>();
        badge.OnValueChanged += (_, v) => changes.Add(v);
        badge.SetValue(4);
        badge.SetValue(4);
        badge.SetValue(null);
        // None and zero count as different values although both hide a badge, so this raises a
        // change.
        badge.SetValue(0);
        // Assigning the property adds nothing to the list, unlike SetValue: 9 is missing from the
        // expected changes.
        badge.Value = 9;
        Assert.Equal([4, null, 0], changes);
    }

    [Fact]
    public void The_label_shows_the_bare_number_or_the_localised_text_and_a_key_without_a_parameter_keeps_the_text()
    {
        AddLocks();
        var badge = Badge("Badge", 12);
        Assert.Equal("12", LabelText(badge));

        // The number tag is filled with the value through the parameter named by its key: 12 under
        // "count" gives "12 new".
        LocalizationSystem.localizer.localizationLookup["badge_count"] = "<number key=count> new";
        badge.ValueLocalizationKey = "badge_count";
        badge.ValueLocalizationParameter = "count";
        badge.Refresh();
        Assert.Equal("12 new", LabelText(badge));

        badge.ValueLocalizationParameter = "";
        badge.next = 5;
        // The value is now 5, but without a parameter name the text cannot be built. An error is
        // logged and the label keeps its earlier text.
        badge.Refresh();
        Assert.Equal("12 new", LabelText(badge));
        Assert.True(Log.Contains("ValueLocalizationParameter must not be null or empty", LogLevel.Error));
        // The lookup table is static, so the entry is taken out again to keep it from other tests.
        LocalizationSystem.localizer.localizationLookup.Remove("badge_count");
    }

    /// <summary>
    /// B holds 7 but is locked and C has no value, so only A's 3 counts. That makes the highest 3
    /// and not 7, and the sum 3 and not 10.
    /// </summary>
    [Theory]
    [InlineData(ValueBehaviour.Highest, true, "3")]
    [InlineData(ValueBehaviour.Sum, true, "3")]
    [InlineData(ValueBehaviour.First, true, "3")]
    public void A_group_combines_only_its_showable_members(ValueBehaviour behaviour, bool shows, string text)
    {
        AddLocks();
        var a = Badge("A", 3);
        var b = Badge("B", 7, null, "locked");
        var c = Badge("C", null);
        var groupObject = UIObject.Create("Group", Canvas).With<Label>();
        var group = AddConfigured<UIIndicatorGroup>(groupObject, g =>
        {
            g.UIIndicators = [a, b, c];
            g.Behaviour = behaviour;
            g.Reset();
        });
        Assert.Equal(shows, groupObject.ActiveSelf);
        Assert.Equal(text, LabelText(group));

        // With no showable member the group hides and its label shows 0.
        a.next = 0;
        // Only the member is refreshed; the group follows by itself.
        a.Refresh();
        Assert.False(groupObject.ActiveSelf);
        Assert.Equal("0", LabelText(group));
    }

    [Fact]
    public void A_hierarchy_shows_only_its_first_showable_badges_up_to_its_limit()
    {
        AddLocks();
        var holder = UIObject.Create("Tabs", Canvas);
        var badges = new[] { Badge("Mail", 2, holder), Badge("Shop", 1, holder), Badge("Goals", 4, holder) };
        var hierarchy = AddConfigured<IndicatorHierarchy>(holder, h => h.Reset());
        Host.RunFrame();
        // All three badges have a positive value, so the limit of one at a time is what hides the
        // last two.
        Assert.Equal([true, false, false], badges.Select(b => b.SceneObject.ActiveSelf));

        // A message that changes one badge now refreshes the whole hierarchy.
        Host.RunFrames(2);
        badges[0].next = 0;
        Messenger.Dispatch(MESSAGE_CHANGED);
        // Mail dropped to 0, so Shop is now the first that can be shown. Goals stays hidden
        // although its value is 4, because the limit is used up.
        Assert.Equal([false, true, false], badges.Select(b => b.SceneObject.ActiveSelf));

        var refreshesBefore = badges.Sum(b => b.refreshes);
        hierarchy.numberOfActiveIndicatorsAtOnce = 0;
        hierarchy.Refresh();
        Assert.All(badges, b => Assert.False(b.SceneObject.ActiveSelf));
        // With a limit of 0 the hierarchy hides its badges without asking them for values, so the
        // sum of refreshes has not moved.
        Assert.Equal(refreshesBefore, badges.Sum(b => b.refreshes));
    }
}
