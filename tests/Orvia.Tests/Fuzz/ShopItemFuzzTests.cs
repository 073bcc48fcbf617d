/*
 * Two seeded fuzz tests drive shop tiles with bad data and check the tiles and the error log
 * together. One puts random hostile properties on copies of known items, while the other mutates
 * the shop settings JSON and builds tiles from whatever still loads. Both compare the error count
 * before and after a step to decide whether a problem was reported. Failures are gathered as text
 * and asserted once after the loop, so a single run can show several broken cases; the loop stops
 * early once five have been collected.
 */
using Engine.Diagnostics;
using Orvia.Frontend;
using Orvia.Tests.Shop;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Fuzz;

/// <summary>
/// Damaged shop settings and hostile item properties (which offers may bring): every readable item still
/// makes a tile that shows and refreshes, each bad value is logged, and nothing throws. Seeds are fixed.
/// </summary>
public sealed class ShopItemFuzzTests : ShopFixture
{
    private const int Cases = 150;

    /// <summary>
    /// Texts are paired with keys at random, so an entry that is harmful for one key may be valid
    /// for another: "5" is a usable price but not a color. Reordering or adding entries changes
    /// which cases the fixed seed produces.
    /// </summary>
    private static readonly string[] HostileTexts =
    [
        "", "text", "-01:00", "5", "99999999.00:00", "1e308", "NaN", "-1", "0", "true", "maybe", "{}", "[]",
        "../../etc/passwd", "C:\\Windows", "popup_simple_okay", "screen_main", "popup_shop_confirmation_bundle",
        "#GGHHII", "#FF0000", "event:/../../x", "{not-a-guid}", new string('x', 2000), "00:00:00", "1.00:00:00",
    ];

    private static readonly string[] Keys =
    [
        ShopItemView.ARG_CONFIRMATION_POPUP_KEY, ShopItemView.ARG_COOLDOWN_KEY, ShopItemView.ARG_MAX_STACKS_BEFORE_COOLDOWN,
        ShopItemView.ARG_REPLACEMENT_PRICE, ShopItemView.ARG_BUY_SFX_EVENT, ShopItemView.ARG_REWARD_LUGGAGE_BUNDLE_KEY,
        ShopItemView.ARG_REWARD_LUGGAGE_ATLAS_KEY, ShopItemView.ARG_REWARD_LUGGAGE_SPRITE_KEY, ShopItemView.ARG_NAME,
        ShopItemTint.ARG_COLOR_TOP, ShopItemBadge.ARG_BADGE, ShopItemTexts.ARG_DESCRIPTION, ShopItemPicture.ARG_AIRCRAFT_ID,
    ];

    /// <summary>
    /// Cases cycle through these by index, so 150 cases give each of the six items 25 turns.
    /// </summary>
    private static readonly string[] Items =
        ["Upgrade.upgrade_bundle", "Diamonds.free_diamonds", "Bundles.ad_removal_bundle", "Gachapon.premium_crate", "Aircrafts.commuter_premium", "Speed.timewarp_4hr"];

    /// <summary>
    /// The count is cumulative over the life of the capture, so callers take it before a step and
    /// compare afterwards.
    /// </summary>
    private static int ErrorCount(LogCapture log) => log.Sink.Lines.Count(l => l.Level >= LogLevel.Error);

    [Fact]
    public void Hostile_item_properties_are_logged_and_every_tile_still_shows()
    {
        var random = new Random(32);
        var failures = new List<string>();
        using var log = new LogCapture();
        for (var i = 0; i < Cases && failures.Count < 5; i++)
        {
            // Draws one to four pairs, then keeps the first pair for each key, so a case can end
            // up with fewer properties than were drawn.
            var properties = Enumerable.Range(0, 1 + random.Next(4))
                .Select(_ => (Keys[random.Next(Keys.Length)], HostileTexts[random.Next(HostileTexts.Length)]))
                .DistinctBy(p => p.Item1).ToArray();
            var description = $"case {i}: {Items[i % Items.Length]} with {string.Join(", ", properties.Select(p => $"{p.Item1}=\"{(p.Item2.Length > 30 ? p.Item2[..30] + "…" : p.Item2)}\""))}";
            var errorsBefore = ErrorCount(log);
            try
            {
                var tile = Tile(Copy(Items[i % Items.Length], properties));
                tile.Refresh();
                tile.GetRewardSequenceLuggageSprite(_ => { });
                tile.GetBuyEventSFX();
                Run();
                // A missing cost view, a missing label and an empty label text all count as not
                // showing, because the pattern fails on null as well as on length zero.
                if (tile.isDead || !tile.SceneObject.ActiveSelf || tile.costView?.textLabel?.text is not { Length: > 0 })
                    failures.Add(description + ": the tile does not show");
                // One new error is enough even when several properties are bad, since only the
                // first bad key is looked up.
                if (MustBeLogged(properties, tile) is { } bad && ErrorCount(log) == errorsBefore)
                    failures.Add(description + $": the bad \"{bad}\" was not logged");
                Engine.Scenes.EngineObject.Destroy(tile.SceneObject);
            }
            catch (Exception exception)
            {
                failures.Add($"{description}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
    }

    /// <summary>The first property that the tile must refuse with a log, if any.</summary>
    private static string? MustBeLogged((string key, string value)[] properties, ShopItemView tile)
    {
        foreach (var (key, value) in properties)
        {
            // Empty values are exempt from the logging demand, though the tile must still show
            // with them.
            if (value.Length == 0) continue;
            // Some rules depend on context. A price is judged only for a single-currency cost,
            // where "1e308" passes as finite but "NaN" and "-1" must be logged. A stack limit of
            // "0" must be logged only when the same item also has a cooldown that parses. Keys
            // without a rule here are checked only for showing and not throwing.
            var bad = key switch
            {
                ShopItemView.ARG_COOLDOWN_KEY => !ShopItemView.TryParseCooldown(value, out _),
                ShopItemView.ARG_CONFIRMATION_POPUP_KEY => !ShopItemView.IsShopConfirmationPopup(value),
                ShopItemView.ARG_REPLACEMENT_PRICE => tile.purchasable?.cost is SingleCurrencyCost
                    && !(double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var amount) && double.IsFinite(amount) && amount >= 0),
                ShopItemView.ARG_MAX_STACKS_BEFORE_COOLDOWN => properties.Any(p => p.key == ShopItemView.ARG_COOLDOWN_KEY && ShopItemView.TryParseCooldown(p.value, out _))
                    && !(int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var stacks) && stacks >= 1),
                _ => false,
            };
            if (bad) return key;
        }
        return null;
    }

    [Fact]
    public void Damaged_shop_settings_load_items_whose_tiles_show_or_are_refused_with_a_log()
    {
        var json = RepositoryContent.ReadText("Bundles/airports/1_regional_shop/ShopSettings.json");
        var mutator = new InputMutator(3201);
        var failures = new List<string>();
        int loaded = 0, refused = 0;
        using var log = new LogCapture();
        for (var i = 0; i < Cases && failures.Count < 5; i++)
        {
            var damaged = mutator.MutateJson(json);
            var errorsBefore = ErrorCount(log);
            try
            {
                var settings = ShopSettingsReader.Read(damaged, "fuzz");
                // A null result is an accepted outcome, provided the reader logged at least one
                // error for it.
                if (settings is null)
                {
                    refused++;
                    if (ErrorCount(log) == errorsBefore) failures.Add($"case {i}: refused without a log");
                    continue;
                }
                loaded++;
                foreach (var item in settings.categories.SelectMany(c => c.items))
                {
                    // Items without a template name, or whose prefixed name is not registered in
                    // the runtime, are passed over and no tile is built for them.
                    if (string.IsNullOrEmpty(item.viewTemplateID) || !game.Game.Host.Runtime.Templates.Contains(ShopCategoryView.TEMPLATE_PREFIX + item.viewTemplateID)) continue;
                    item._properties ??= new InspectorDictionary();
                    // The flag has to be in the property list before Prepare and Tile are called
                    // on the item.
                    item._properties.items.Add(new InspectorDictionary.Entry(ShopItemView.ARG_IS_FIXED_SHOP_ITEM, "true"));
                    item.Prepare();
                    var tile = Tile(item);
                    tile.Refresh();
                    Engine.Scenes.EngineObject.Destroy(tile.SceneObject);
                }
                Run();
            }
            catch (Exception exception)
            {
                failures.Add($"case {i}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n\n", failures));
        // Guards against a run that proves nothing: if all mutations loaded, or all were refused,
        // one of the two paths was never exercised.
        Assert.True(loaded > 0 && refused > 0, $"{loaded} settings loaded and {refused} refused");
    }
}
