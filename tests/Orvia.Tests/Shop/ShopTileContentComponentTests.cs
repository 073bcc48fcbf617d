/*
 * Checks single tile components without opening the shop: On builds a bare tile, gives it an item
 * and its cooldown, attaches one component, and runs Initialize and Refresh on it. Items are
 * copies of one catalogue item, with properties added or, through Selling, with other rewards.
 * Cooldown tests use two clocks: the game clock decides how many stacks are back, and the device
 * clock decides when a component is due to check again. The device clock is a static source,
 * replaced in the constructor and restored in Dispose.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Shop;

/// <summary>
/// Tile components that show what an item holds: its stacks and cooldown, a picture, a reward, a fitted reward
/// text, and the aircraft an item sells (route, owned state, crew and the deal's before and after).
/// </summary>
public sealed class ShopTileContentComponentTests : ShopFixture
{
    /// <summary>
    /// The catalogue item behind the test items; it is used through Copy, so changes to properties
    /// or rewards stay on the copy.
    /// </summary>
    private const string Vault = "Upgrade.upgrade_bundle";

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier source before
    /// the constructor replaces it.
    /// </summary>
    private readonly TimeProvider previousDeviceClock = DeviceClock.source;
    private readonly DeviceTime device = new() { now = new DateTimeOffset(Start) };

    public ShopTileContentComponentTests() => DeviceClock.source = device;

    public override void Dispose()
    {
        // The source is static and would otherwise outlive the test, leaving later tests with a
        // clock that stands still.
        DeviceClock.source = previousDeviceClock;
        base.Dispose();
    }

    private sealed class DeviceTime : TimeProvider
    {
        /// <summary>
        /// Time stands still until a test assigns this, so the test alone decides when a check
        /// falls due.
        /// </summary>
        public DateTimeOffset now;

        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>A tile view that counts its whole refreshes.</summary>
    private sealed class CountingView : ShopItemView
    {
        public int refreshes;

        /// <summary>
        /// The base refresh is not called, so a request to redraw the tile is only counted and
        /// changes nothing on the components.
        /// </summary>
        public override void Refresh() => refreshes++;
    }

    /// <summary>A component on a bare tile that holds the item and its cooldown as the tile reads them.</summary>
    private static (T component, CountingView view) On<T>(ShopItemModel item, Action<T>? setUp = null) where T : ShopItemComponent
    {
        var tile = UIObject.Create("Tile");
        var view = tile.AddComponent<CountingView>();
        // The view is filled before the component is initialized, because components read the
        // item, the purchasable and the cooldown from it.
        view.shopItem = item;
        view.purchasable = item.GetPurchasable();
        (view.cooldownDuration, view.maxStacksBeforeCooldown) = ShopItemView.ReadCooldown(item);
        var component = UIObject.Create("Element", tile).AddComponent<T>();
        // Runs before Initialize and Refresh, which use the labels, keys and indices assigned
        // here.
        setUp?.Invoke(component);
        component.Initialize(item, view);
        component.Refresh();
        return (component, view);
    }

    /// <summary>A copy of an item that sells these rewards instead of its own.</summary>
    private static ShopItemModel Selling(params Awardable[] rewards)
    {
        var item = Copy(Vault);
        // The copy keeps the other terms of the original purchasable and replaces only its list of
        // rewards.
        var purchasable = new Purchasable(item.GetPurchasable()!) { items = [.. rewards] };
        // GetPurchasable then gives the override, which is how On hands these rewards to the tile.
        item.purchasableOverride = purchasable;
        return item;
    }

    /// <summary>
    /// The details travel as one query-like string, for example
    /// "aircraft=islander&amp;rank=1&amp;isPremium=true". Ranks count from 0.
    /// </summary>
    private static Awardable AircraftReward(string id, int rank, bool premium) =>
        new(nameof(AwardableKind.aircraft), 1, null, $"aircraft={id}&rank={rank}&isPremium={(premium ? "true" : "false")}");

    private static Awardable Diamonds(double amount) => new(nameof(AwardableKind.currency), amount, null, "diamonds");

    /// <summary>
    /// The quantity is 1 per reward, so a deal with two cards holds two separate rewards.
    /// </summary>
    private static Awardable StaffCard(string id) => new(nameof(AwardableKind.staffCard), 1, null, id);

    // ---- Cooldown ----

    [Theory]
    // cooldown, most stacks, hours since the cooldown began: timer shown, count shown, count text, time left, key
    [InlineData(null, null, 0.0, false, false, "", 0.0, "shop/timer/hours")]
    [InlineData("04:00:00", "3", 5.0, true, true, "1", 3.0, "shop/timer/hours")]
    [InlineData("04:00:00", "3", 13.0, false, true, "3", 0.0, "shop/timer/hours")]
    [InlineData("2.00:00:00", "1", 1.0, true, false, "0", 47.0, "shop/timer/days")]
    public void The_cooldown_shows_the_stacks_held_and_the_time_to_the_next_one(string? cooldown, string? maxStacks, double hoursSince,
        bool timerShown, bool countShown, string countText, double hoursLeft, string key)
    {
        // With four hours per stack and three stacks, 5 hours bring back one stack and leave 4 - 1
        // = 3 hours to the next; 13 hours exceed the 12 needed for all three, so no timer is left.
        // "2.00:00:00" is two days: after one hour 47 remain, which is over a day and selects the
        // days text. With at most one stack the count is hidden.
        var properties = new List<(string, string)>();
        if (cooldown is not null) properties.Add((ShopItemView.ARG_COOLDOWN_KEY, cooldown));
        if (maxStacks is not null) properties.Add((ShopItemView.ARG_MAX_STACKS_BEFORE_COOLDOWN, maxStacks));
        var item = Copy(Vault, [.. properties]);
        // The airport stores the moment the cooldown began, not its end, keyed by the item's id.
        Airport.shopCooldowns[item.id!] = Start.AddHours(-hoursSince);
        var countRoot = UIObject.Create("Count Root");

        var (cooldownView, _) = On<ShopItemCooldown>(item, c =>
        {
            c.canvasGroup = c.SceneObject.AddComponent<CanvasGroup>();
            c.timerLabel = c.SceneObject.AddComponent<Label>();
            c.countLabel = UIObject.Create("Count", c.SceneObject).AddComponent<Label>();
            c.countRoot = countRoot;
        });

        // The timer is hidden through its alpha, not by deactivating the object, so its text is
        // still written and is checked below in the hidden rows too.
        Assert.Equal(timerShown ? 1f : 0f, cooldownView.canvasGroup!.Alpha);
        Assert.Equal(countShown, countRoot.ActiveSelf);
        // An empty expected text means that the row makes no claim about the label; the count is
        // hidden there anyway.
        if (countText != "") Assert.Equal(countText, cooldownView.countLabel!.Text);
        var numbers = new NumberReplacer();
        ShopItemTimeParts.Fill(numbers, TimeSpan.FromHours(hoursLeft));
        Assert.Equal(LocalizationSystem.localizer.Localize(key, numbers), cooldownView.timerLabel!.Text);
    }

    [Fact]
    public void A_stack_that_comes_back_redraws_the_tile_once_at_the_next_check()
    {
        var item = Copy(Vault, (ShopItemView.ARG_COOLDOWN_KEY, "04:00:00"), (ShopItemView.ARG_MAX_STACKS_BEFORE_COOLDOWN, "3"));
        // The cooldown began 3 hours 59 minutes ago, one minute short of the first returning
        // stack, hence the count of 0.
        Airport.shopCooldowns[item.id!] = Start.AddHours(-4).AddMinutes(1);
        var (cooldownView, view) = On<ShopItemCooldown>(item, c => c.countLabel = c.SceneObject.AddComponent<Label>());
        Assert.Equal("0", cooldownView.countLabel!.Text);

        // The second stack is back, but the device clock has not reached the next check.
        clock.currentTime = Start.AddMinutes(2);
        // Ten seconds on the device are not enough for the next check, so the old count stays
        // although the game clock already gives a stack back.
        device.now = device.now.AddSeconds(10);
        cooldownView.Refresh();
        Assert.Equal(0, view.refreshes);
        Assert.Equal("0", cooldownView.countLabel.Text);

        // Now 16 seconds have passed since the first check. This one is due, sees the count go
        // from 0 to 1 and asks the tile to redraw.
        device.now = device.now.AddSeconds(6);
        cooldownView.Refresh();
        Assert.Equal(1, view.refreshes);
        // CountingView redraws nothing, so the component must have written the new count itself.
        Assert.Equal("1", cooldownView.countLabel.Text);

        // Another check is due, but the count is still 1. A redraw follows a change of count, not
        // each check.
        device.now = device.now.AddSeconds(16);
        cooldownView.Refresh();
        Assert.Equal(1, view.refreshes);
    }

    // Every tile checks every second: at each check the timer reads exactly as a text made afresh for the time
    // left, and while the whole seconds left stay the same (or no time is left) the text shown is kept.
    [Theory]
    [InlineData(1.0, "0.3,0.3,0.3,1,1,60,3600.5")]
    [InlineData(13.0, "1,1,30")]
    [InlineData(3.9999, "0.25,0.25,0.25,0.25,1,1")]
    public void The_cooldown_timer_reads_as_made_afresh_and_is_kept_while_its_seconds_stay(double hoursSince, string steps)
    {
        var item = Copy(Vault, (ShopItemView.ARG_COOLDOWN_KEY, "04:00:00"), (ShopItemView.ARG_MAX_STACKS_BEFORE_COOLDOWN, "3"));
        // The three rows start with 3 hours left, with all stacks back, and with 0.36 seconds left
        // before a stack returns. In the last row the second step of 0.25 passes that point, and
        // the time left jumps to almost four hours.
        Airport.shopCooldowns[item.id!] = Start.AddHours(-hoursSince);
        var (cooldownView, view) = On<ShopItemCooldown>(item, c =>
        {
            c.timerLabel = c.SceneObject.AddComponent<Label>();
            c.countLabel = UIObject.Create("Count", c.SceneObject).AddComponent<Label>();
            // The device clock moves 1.1 seconds per step below, just over this latency, so each
            // Refresh is a due check however small the step of the game clock.
            c.updateLatency = 1f;
        });

        var trusted = Start;
        foreach (var step in steps.Split(',').Select(t => double.Parse(t, System.Globalization.CultureInfo.InvariantCulture)))
        {
            // Integer division drops the fraction. From 3 hours, a step of 0.3 goes from 10800 to
            // 10799 whole seconds; the next two, at 10799.4 and 10799.1, stay at 10799 and must
            // keep the text.
            var secondsBefore = view.GetTimeLeftInCooldown().Ticks / TimeSpan.TicksPerSecond;
            trusted = trusted.AddSeconds(step);
            clock.currentTime = trusted;
            device.now = device.now.AddSeconds(1.1);
            // The two readings enclose Refresh alone, so that the texts and replacers this test
            // makes for comparison are not counted.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            cooldownView.Refresh();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

            var left = view.GetTimeLeftInCooldown();
            var numbers = new NumberReplacer();
            ShopItemTimeParts.Fill(numbers, left);
            // The same choice as the component makes: the days text from one full day on, the
            // hours text below that.
            var key = left.TotalDays >= 1 ? cooldownView.localizationKeyDays : cooldownView.localizationKeyHours;
            Assert.Equal(LocalizationSystem.localizer.Localize(key, numbers), cooldownView.timerLabel!.Text);
            Assert.Equal(LocalizationSystem.localizer.FormatNumber(view.GetTimesCanBuy(), "F0"), cooldownView.countLabel!.Text);
            // The same seconds: the texts shown are kept, and the check makes nothing at all.
            if (left.Ticks / TimeSpan.TicksPerSecond == secondsBefore) Assert.Equal(0, allocated);
        }
    }

    // ---- Pictures, rewards and texts ----

    [Theory]
    [InlineData("Icons/star", true)]
    [InlineData("star@Icons/atlas", true)]
    [InlineData("../../secrets", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a@b@c", false)]
    [InlineData("C:/Windows/win.ini", false)]
    public void A_resource_picture_id_from_offer_data_must_be_a_relative_path_or_sprite_at_atlas(string id, bool accepted) =>
        Assert.Equal(accepted, ShopItemResourceImage.IsResourceID(id));

    /// <summary>
    /// The first id is turned down for its form before any load; the second has an accepted form
    /// but finds no picture. Both paths must leave the sprite alone, and the start of the logged
    /// line tells which one ran.
    /// </summary>
    [Theory]
    [InlineData("../../secrets", "[ShopItemResourceImage] Refusing")]
    [InlineData("no_such_picture", "[ShopItemResourceImage] The picture")]
    public void A_resource_picture_that_is_refused_or_does_not_load_keeps_the_current_sprite(string id, string logged)
    {
        using var log = new LogCapture();
        var kept = new Sprite(new Texture(1, 1, new byte[4], "kept"));
        var (picture, _) = On<ShopItemResourceImage>(Copy(Vault, ("icon", id)), c =>
        {
            c.image = c.SceneObject.AddComponent<Image>();
            c.image.Sprite = kept;
            // Names the property that holds the picture id, the same "icon" that the copied item
            // was given.
            c.propertyKey = "icon";
        });
        Assert.Same(kept, picture.image!.Sprite);
        Assert.Contains(log.Sink.Lines, l => l.Message.StartsWith(logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Indices 0 and 1 pick the matching reward of two. Both 2, one past the end, and -1 must be
    /// ignored rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0, 40.0)]
    [InlineData(1, 70.0)]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void A_reward_widget_shows_the_reward_at_its_index_and_nothing_outside_the_list(int index, double? quantity)
    {
        var (component, _) = On<ShopItemRewardWidget>(Selling(Diamonds(40), Diamonds(70)), c =>
        {
            c.rewardWidget = c.SceneObject.AddComponent<RewardWidget>();
            c.awardableIndex = index;
        });
        // Outside the list the widget is never given a reward, so its item keeps a null kind.
        if (quantity is null) Assert.Null(component.rewardWidget!.item.kind);
        else Assert.Equal(quantity.Value, component.rewardWidget!.item.quantity);
    }

    /// <summary>
    /// The item's property wins over the label's own setting, which counts only when the property
    /// is absent. An auto-sizing label shrinks its text into the box, so the fitter is released;
    /// otherwise the box grows to the text's preferred height.
    /// </summary>
    [Theory]
    // text, auto-size property, label's own auto-size: auto-size after, fitter's vertical mode
    [InlineData("", null, false, false, FitMode.PreferredSize)]
    [InlineData("Lots of stars", "true", false, true, FitMode.Unconstrained)]
    [InlineData("Lots of stars", "false", true, false, FitMode.PreferredSize)]
    [InlineData("Lots of stars", null, true, true, FitMode.Unconstrained)]
    public void A_reward_text_wraps_and_grows_to_its_text_unless_it_auto_sizes(string text, string? autoSize, bool labelAutoSize, bool expectedAutoSize, FitMode fit)
    {
        var properties = new List<(string, string)>();
        if (autoSize is not null) properties.Add(("fitText", autoSize));
        var (component, _) = On<ShopItemRewardText>(Copy(Vault, [.. properties]), c =>
        {
            c.label = c.SceneObject.AddComponent<Label>();
            c.label.Text = text;
            c.label.AutoSize = labelAutoSize;
            c.contentSizeFitter = c.SceneObject.AddComponent<ContentSizeFitter>();
            c.layoutElement = c.SceneObject.AddComponent<LayoutElement>();
            // Starts above zero so that the reset for an empty text can be seen; without the reset
            // an empty label would still take up 30 units of height.
            c.layoutElement.MinHeight = 30f;
            c.autoSizePropertyKey = "fitText";
        });
        Assert.Equal(fit, component.contentSizeFitter!.VerticalFit);
        Assert.Equal(expectedAutoSize, component.label!.AutoSize);
        if (text == "") Assert.Equal(0f, component.layoutElement!.MinHeight);
        else Assert.True(component.label.WordWrap);
    }

    // ---- Aircraft ----

    [Theory]
    // aircraft, owned now: "upgrade" tag shown, "new route" tag shown
    [InlineData("islander", true)]
    [InlineData("seaplane", false)]
    public void The_owned_state_follows_whether_the_airport_flies_the_aircraft_sold(string aircraft, bool owned)
    {
        var (ownedTag, newTag) = (UIObject.Create("Owned"), UIObject.Create("New"));
        // The aircraft is the second reward, so the component has to search the list and not just
        // read the first entry.
        On<ShopItemRouteOwnedState>(Selling(Diamonds(5), AircraftReward(aircraft, 0, false)), c =>
        {
            c.enableIfOwned = [ownedTag];
            c.disableIfOwned = [newTag];
        });
        Assert.Equal((owned, !owned), (ownedTag.ActiveSelf, newTag.ActiveSelf));
    }

    [Fact]
    public void A_tile_without_a_known_aircraft_leaves_the_aircraft_components_untouched()
    {
        var item = Selling(Diamonds(5), AircraftReward("no_such_plane", 0, false));
        var tag = UIObject.Create("Tag");
        // Treating the unknown aircraft as merely not owned would switch this tag off, so a tag
        // still active shows that the component stopped before deciding.
        On<ShopItemRouteOwnedState>(item, c => c.enableIfOwned = [tag]);
        var (name, view) = On<ShopItemAircraftName>(item, c =>
        {
            c.routeNameLabel = c.SceneObject.AddComponent<Label>();
            c.routeNameLabel.Text = "before";
            // This setting would rename the tile if an aircraft were found, which gives the null
            // name override below its meaning.
            c.shopItemNameChange = ShopItemNameChange.setToRouteName;
        });
        var (difference, _) = On<ShopItemAircraftDealDifference>(item);
        Assert.True(tag.ActiveSelf);
        Assert.Equal("before", name.routeNameLabel!.Text);
        Assert.Null(view.nameOverride);
        Assert.Null(difference.upgradedController);
    }

    [Theory]
    [InlineData(ShopItemNameChange.noChange, null)]
    [InlineData(ShopItemNameChange.setToRouteName, "route/islander")]
    [InlineData(ShopItemNameChange.setToAircraftName, "variant")]
    public void The_aircraft_name_fills_its_labels_and_may_rename_the_tile(ShopItemNameChange change, string? renamedTo)
    {
        // Uses the same rank 1 and premium variant as the reward sold below, so the expected name
        // belongs to that exact variant.
        var variantKey = Airport.aircrafts.GetGeneratorController("islander")!.model!.ranks[1].premiumVariant.nameLocalizationKey!;
        var (name, view) = On<ShopItemAircraftName>(Selling(AircraftReward("islander", 1, true)), c =>
        {
            c.routeNameLabel = c.SceneObject.AddComponent<Label>();
            c.aircraftNameLabel = UIObject.Create("Aircraft", c.SceneObject).AddComponent<Label>();
            c.shopItemNameChange = change;
        });
        var localizer = LocalizationSystem.localizer;
        Assert.Equal(localizer.Localize("route/islander"), name.routeNameLabel!.Text);
        Assert.Equal(localizer.Localize(variantKey), name.aircraftNameLabel!.Text);
        // Attribute arguments must be constants, so the word "variant" selects the key looked up
        // at run time, while other names are localized directly.
        var expected = renamedTo switch { null => null, "variant" => localizer.Localize(variantKey), _ => localizer.Localize(renamedTo) };
        Assert.Equal(expected, view.nameOverride);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void The_crew_count_counts_the_staff_cards_of_the_deal(int cards, bool shown)
    {
        // The aircraft itself is part of the deal, so counting all rewards would give one too
        // many.
        var rewards = new List<Awardable> { AircraftReward("islander", 1, true) };
        for (var i = 0; i < cards; i++) rewards.Add(StaffCard($"1_regional@crew_{i}"));
        var root = UIObject.Create("Crew");
        var (crew, _) = On<ShopItemAircraftDealCrewCount>(Selling([.. rewards]), c =>
        {
            c.root = root;
            c.label = c.SceneObject.AddComponent<Label>();
        });
        // With no cards only the root is hidden; the label still gets its text for 0, as the next
        // check requires.
        Assert.Equal(shown, root.ActiveSelf);
        Assert.Equal(LocalizationSystem.localizer.Localize(crew.localizationKey, new NumberReplacer { [ShopItemAircraftDealCrewCount.REPLACER_CREW_COUNT] = cards }), crew.label!.Text);
    }

    [Theory]
    // owned rank, linear, deal rank, deal premium: copy's rank, premium flown, normal ranks owned added, premium ranks owned added
    [InlineData(0, true, 2, true, 2, true, null, null)]
    [InlineData(1, false, 1, false, 1, false, 1, null)]
    [InlineData(2, true, 1, true, 2, false, null, 1)]
    [InlineData(2, true, 1, false, 2, false, null, null)]
    public void The_deal_preview_moves_a_copy_to_the_deals_rank_or_adds_a_premium_variant_below_it(int ownedRank, bool linear, int dealRank, bool premium,
        int copyRank, bool copyPremium, int? normalAdded, int? premiumAdded)
    {
        // Works on a new controller, so setting the rank does not alter the aircraft the airport
        // flies.
        var owned = new AircraftController(Airport.aircrafts.GetGeneratorController("islander")!) { rawRank = ownedRank, isPremiumVariant = false };
        owned.model!.isLinear = linear;
        try
        {
            // From rank 0 to a premium rank 2 the copy simply moves up. A premium rank 1 below an
            // owned rank 2 keeps rank 2 and adds 1 to the premium variants, while a normal rank 1
            // there adds nothing. When the aircraft is not linear, a normal rank 1 is added to the
            // normal variants.
            var copy = ShopItemAircraftDealDifference.UpgradedCopy(owned, dealRank, premium);
            Assert.Equal((copyRank, copyPremium), (copy.rawRank, copy.isPremiumVariant));
            // Except leaves what the copy has gained. Were the copy to share its collections with
            // the owned aircraft, the additions would appear in both and the difference would be
            // empty.
            Assert.Equal(normalAdded is { } n ? [n] : [], copy.normalVariationsOwned.Except(owned.normalVariationsOwned));
            Assert.Equal(premiumAdded is { } p ? [p] : [], copy.premiumVariantionsOwned.Except(owned.premiumVariantionsOwned));
            Assert.Equal((ownedRank, false), (owned.rawRank, owned.isPremiumVariant));
        }
        finally
        {
            // The flag sits on the model and not on the controller made here, so it is put back
            // even when an assertion fails.
            owned.model.isLinear = true;
        }
    }

    [Fact]
    public void The_deal_difference_compares_the_owned_aircraft_with_the_deal_and_shows_the_capacity_it_adds()
    {
        var root = UIObject.Create("Capacity");
        var (difference, _) = On<ShopItemAircraftDealDifference>(Selling(AircraftReward("islander", 2, true)), c =>
        {
            c.currentAircraft.primaryOutputLabel = c.SceneObject.AddComponent<Label>();
            c.upgradedAircraft.primaryOutputLabel = UIObject.Create("After", c.SceneObject).AddComponent<Label>();
            c.hasCustomerCapacityRoot = root;
            c.customerCapacityLabel = UIObject.Create("Capacity Text", c.SceneObject).AddComponent<Label>();
        });
        var owned = Airport.aircrafts.GetGeneratorController("islander")!;
        Assert.Equal((2, true), (difference.upgradedController!.rawRank, difference.upgradedController.isPremiumVariant));
        // The preview raised a copy to rank 2; the airport's own aircraft must stay at rank 0.
        Assert.Equal(0, owned.rawRank);
        Assert.True(difference.upgradedController.outputPerCycle > owned.outputPerCycle);
        Assert.True(root.ActiveSelf);
        // The expected number comes from the variant sold, rank 2 premium, and not from the one
        // owned now.
        var capacity = owned.model!.ranks[2].premiumVariant.customerCapacityIncrease;
        Assert.Equal(LocalizationSystem.localizer.Localize("short_plus_number", new ShortNumberReplacer { ["number"] = capacity }), difference.customerCapacityLabel!.Text);
    }
}
