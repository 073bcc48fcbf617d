/*
 * Awards vault capacity and ad remover items through the fixture and checks the player state, the
 * dispatched messages and the texts that result. Vault items split by their component: offline
 * time raises the airport's vault hours up to a remote maximum, while customer wallet capacity
 * raises the airport's customer cap. Ad removers come as a permanent flag and as remaining
 * seconds, and both send the same state change message.
 */
using Engine.Diagnostics;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

// The vault and the ad removers.
public class AccountRewardHandlerTests : RewardHandlerFixture
{
    private VaultCapacityAwardableHandler Vault => Handler<VaultCapacityAwardableHandler>();

    /// <summary>
    /// The fallback of -1 is neither of the kinds the tests expect, so a message sent without its
    /// kind fails the comparison instead of passing for offline time.
    /// </summary>
    private IEnumerable<CapacityKind> VaultChanges =>
        Dispatched.Where(d => d.Name == VaultCapacityAwardableHandler.MESSAGE_VAULT_CAPACITY_CHANGED)
            .Select(d => d.Parameters.GetValue(VaultCapacityAwardableHandler.PARAM_CAPACITY_KIND, (CapacityKind)(-1)));

    /// <summary>
    /// The result is the smaller of held + quantity and the maximum: 6 + 2 = 8 becomes 7, and 10 +
    /// 5 = 15 becomes 8. The unseen flag is set only in the rows that start with hours in the
    /// vault. Components match in any case or by number; an unknown one, or more than one, counts
    /// as offline time.
    /// </summary>
    [Theory]
    [InlineData(new[] { "offlineTime" }, 6, 2, 7, 7, true)]   // capped by the remote maximum
    [InlineData(new[] { "offlineTime" }, 0, 2, 7, 2, false)]  // an empty vault has nothing unseen
    [InlineData(new[] { "OFFLINETIME" }, 1, 0.5, 12, 1.5, true)]
    [InlineData(new[] { "0" }, 1, 1, 12, 2, true)]
    [InlineData(new string[0], 0, 3, 12, 3, false)]            // no component: offline time
    [InlineData(new[] { "offlineTime", "x" }, 0, 3, 12, 3, false)]
    [InlineData(new[] { "mystery" }, 0, 3, 12, 3, false)]
    [InlineData(new[] { "offlineTime" }, 10, 5, 8, 8, true)]   // already above the maximum: brought down to it
    public void Offline_time_adds_vault_hours_up_to_the_maximum(string[] components, double held, double quantity, double maximum, double expected, bool unseen)
    {
        Variables["vaultTimeMaxHours"] = maximum;
        Airport.vaultHoursCapacity = held;

        Award(Item("vaultCapacity", quantity, components));

        Assert.Equal(expected, Airport.vaultHoursCapacity, 9);
        Assert.Equal(expected, Vault.GetAmountOwned(Item("vaultCapacity", 1)), 9);
        Assert.Equal(unseen, GameState.current.hasUnseenVaultChanges);
        // The comparison is with a whole list, so it also proves that exactly one change was
        // announced.
        Assert.Equal([CapacityKind.offlineTime], VaultChanges);
        Assert.Equal(0, Airport.bonusCustomerCapacityEarned);
    }

    [Fact]
    public void Without_the_remote_maximum_the_vault_is_capped_at_0_and_that_is_reported()
    {
        // A missing variable reads as a maximum of 0, so the 2 awarded hours leave the vault at 0.
        Variables.Remove("vaultTimeMaxHours");

        Award(Item("vaultCapacity", 2, "offlineTime"));

        Assert.Equal(0, Airport.vaultHoursCapacity);
        Assert.Contains("[VaultCapacityAwardableHandler] There is no \"vaultTimeMaxHours\"; the vault is capped at 0 hours", Log.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("customerWallet")]
    [InlineData("CUSTOMERWALLET")]
    [InlineData("1")]
    public void Customer_capacity_raises_the_airport_cap_and_leaves_the_vault(string component)
    {
        // The vault starts above zero because an offline time award would then set the unseen
        // flag, which makes the check below that it stays false meaningful.
        Airport.vaultHoursCapacity = 2;
        Assert.Equal(500, Airport.customerCap);

        Award(Item("vaultCapacity", 250, component));

        Assert.Equal(250, Airport.bonusCustomerCapacityEarned);
        // The base cap of 500 plus the bonus of 250 gives 750, and the aircraft's own currency cap
        // has to follow it.
        Assert.Equal(750, Airport.customerCap);
        Assert.Equal(750, Airport.aircrafts.primaryCurrencyCap);
        Assert.Equal(2, Airport.vaultHoursCapacity);
        Assert.False(GameState.current.hasUnseenVaultChanges);
        Assert.Equal([CapacityKind.customerWallet], VaultChanges);
    }

    [Fact]
    public void A_vault_reward_without_a_current_airport_is_logged_and_grants_nothing()
    {
        // Only the game state loses its airport; the fixture's Airport still refers to the object,
        // so its vault can be checked afterwards.
        GameState.current.currentAirport = null;

        Award(Item("vaultCapacity", 2, "offlineTime"));

        Assert.Equal(0, Airport.vaultHoursCapacity);
        Assert.Empty(VaultChanges);
        Assert.Single(Log.Messages(LogLevel.Error), m => m.StartsWith("[VaultCapacityAwardableHandler] ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text key depends on which parts are not zero: minutes alone, hours alone or both.
    /// Minutes are cut, not rounded up: 0.29 hours are 17.4 minutes and read as 17.
    /// </summary>
    [Theory]
    [InlineData(0.5, "vault/reward_widget_quantity_minutes", "0h30m")]
    [InlineData(0.25, "vault/reward_widget_quantity_minutes", "0h15m")]
    [InlineData(0.29, "vault/reward_widget_quantity_minutes", "0h17m")]
    [InlineData(2.0, "vault/reward_widget_quantity_hours", "2h0m")]
    [InlineData(2.001, "vault/reward_widget_quantity_hours", "2h0m")]  // only hundredths of an hour count
    [InlineData(1.5, "vault/reward_widget_quantity_hours_and_minutes", "1h30m")]
    [InlineData(2.75, "vault/reward_widget_quantity_hours_and_minutes", "2h45m")]
    public void Offline_time_reads_as_hours_and_minutes(double quantity, string key, string numbers)
    {
        var lookup = LocalizationSystem.localizer.localizationLookup;
        string[] keys = ["vault/reward_widget_quantity_minutes", "vault/reward_widget_quantity_hours", "vault/reward_widget_quantity_hours_and_minutes"];
        foreach (var k in keys) lookup[k] = k + ":<number key=hours>h<number key=minutes>m";
        try
        {
            Assert.Equal(key + ":" + numbers, Vault.GetQuantityText(Item("vaultCapacity", quantity, "offlineTime")));
        }
        finally
        {
            // The localizer is shared by the whole process, so the entries are removed even when
            // the assertion fails.
            foreach (var k in keys) lookup.Remove(k);
        }
    }

    [Fact]
    public void Customer_capacity_uses_the_plain_widget_texts_and_its_own_tooltip()
    {
        var frontend = Scope.Add<FrontendDataSystem>();
        // A customer wallet item looks up the entry with its component in the key. Offline time
        // uses the plain "vaultCapacity" entry, and so does an item without a component.
        frontend.rewardWidgetModels = new()
        {
            ["vaultCapacity"] = new RewardWidgetModel { iconPath = "vault" },
            ["vaultCapacity/customerWallet"] = new RewardWidgetModel { iconPath = "customers" },
        };

        Assert.Equal("vault", Vault.GetRewardWidgetModel(Item("vaultCapacity", 1, "offlineTime")).iconPath);
        Assert.Equal("vault", Vault.GetRewardWidgetModel(Item("vaultCapacity", 1)).iconPath);
        Assert.Equal("customers", Vault.GetRewardWidgetModel(Item("vaultCapacity", 1, "customerWallet")).iconPath);
        Assert.Equal("250", Vault.GetQuantityText(Item("vaultCapacity", 250, "customerWallet")));
        Assert.Equal("reward_tooltip/vaultCapacity/customerWallet", Vault.GetTooltipLocalizationKey(Item("vaultCapacity", 1, "customerWallet")));
        Assert.Equal("reward_tooltip/vaultCapacity/offlineTime", Vault.GetTooltipLocalizationKey(Item("vaultCapacity", 1)));
    }

    /// <summary>
    /// Ads count as removed when the permanent flag is set or seconds remain, and a message is due
    /// only when that answer differs before and after. Going from 30 to 0 seconds flips it; going
    /// from 30 to 90 does not.
    /// </summary>
    [Theory]
    // permanent owned, seconds left, seconds granted, seconds after, announced
    [InlineData(false, 0, 60, 60, true)]
    [InlineData(true, 0, 60, 60, false)]   // a permanent remover already removes ads
    [InlineData(false, 30, 60, 90, false)] // a running removal only grows
    [InlineData(false, 30, -30, 0, true)]  // taken away to nothing: ads are back
    [InlineData(false, 0, 0, 0, false)]
    public void Temporary_ad_removal_is_announced_only_when_the_state_changes(bool permanent, double left, double granted, double after, bool announced)
    {
        var state = GameState.current;
        state.hasPermanentAdRemover = permanent;
        state.temporaryAdRemoverSecondsRemaining = left;

        Award(Item("temporaryAdRemoverSeconds", granted));

        Assert.Equal(after, state.temporaryAdRemoverSecondsRemaining);
        Assert.Equal(after, HandlerOf(Item("temporaryAdRemoverSeconds", 1)).GetAmountOwned(Item("temporaryAdRemoverSeconds", 1)));
        Assert.Equal(announced ? 1 : 0, DispatchedNames.Count(n => n == AdRemoverAwardableHandler.MESSAGE_AD_REMOVER_STATE_CHANGED));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 30)]
    public void The_permanent_ad_remover_is_always_announced(bool owned, double temporary)
    {
        var state = GameState.current;
        state.hasPermanentAdRemover = owned;
        state.temporaryAdRemoverSecondsRemaining = temporary;
        var item = Item("adRemover", 1);
        var handler = HandlerOf(item);
        // The permanent item also counts as owned while only temporary seconds remain, so the row
        // with 30 seconds starts at 1.
        Assert.Equal(owned || temporary > 0 ? 1 : 0, handler.GetAmountOwned(item));

        Award(item);

        Assert.True(state.hasPermanentAdRemover);
        Assert.Equal(1, handler.GetAmountOwned(item));
        // Unlike the temporary seconds, this award sends its message even when ads were already
        // removed.
        Assert.Equal([AdRemoverAwardableHandler.MESSAGE_AD_REMOVER_STATE_CHANGED], DispatchedNames);
    }

    [Theory]
    [InlineData("adRemover")]
    [InlineData("temporaryAdRemoverSeconds")]
    public void Ad_removers_are_unique(string kind)
    {
        var frontend = Scope.Add<FrontendDataSystem>();
        var unique = new RarityModel { id = "unique" };
        var item = Item(kind, 1);
        // Before the rarity models are loaded the handler answers null instead of throwing.
        Assert.Null(HandlerOf(item).GetRarity(item));

        frontend.rarityModels = new() { ["unique"] = unique };

        Assert.Same(unique, HandlerOf(item).GetRarity(item));
    }
}
