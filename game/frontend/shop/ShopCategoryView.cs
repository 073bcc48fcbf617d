/*
 * Keeps a shop section's tiles in step with the catalogue. Initialize stores the controller,
 * spawns the tiles and, for a paged section, schedules the first page. After that, finished
 * purchases and offer updates call RefreshShopEntries, which removes dead or changed tiles, spawns
 * missing ones and redraws the markers a moment later. The tile list stays in sorting order and
 * matches the order of the scene siblings, while the marker list only has to match it in number.
 * The page to open comes from the saved game, where OfferObserver also writes.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// One section of the shop: the visible items of one catalogue category as tiles in sorting order. It adds
/// and removes tiles as items come and go and, for a paged section, keeps one page and one marker per
/// tile and opens on the next page each time the shop opens.
/// </summary>
public class ShopCategoryView : BaseBehaviour, IMessageObserver
{
    /// <summary>Where the tile templates are registered: this prefix and the item's view template id.</summary>
    public const string TEMPLATE_PREFIX = "Shop/";
    /// <summary>
    /// Puts the first page choice and the marker redraw after the current call has finished adding
    /// and removing tiles.
    /// </summary>
    public const double DELAY_SECONDS = 0.01;

    /// <summary>
    /// Null or empty yields no items, which hides the section.
    /// </summary>
    public string? category;
    public SceneObject? shopItemContainer;
    /// <summary>
    /// Extra objects switched on and off together with the section itself.
    /// </summary>
    public List<SceneObject?> disableIfNothingInCategory = [];
    public PagedScrollRect? snappingContainer;
    public Func<SceneObject, ScrollSnapPip>? pipTemplate;
    public SceneObject? pipContainer;
    /// <summary>
    /// Null until the first page change, which therefore plays no sound.
    /// </summary>
    public int? previousPage;
    public OrviaShopController? shopController;
    public readonly List<ShopItemView> shopItemEntries = [];
    /// <summary>
    /// A marker finds its page from its sibling index, so it is not tied to a particular tile.
    /// </summary>
    public readonly List<ScrollSnapPip> pips = [];

    /// <summary>The bundle page last shown, kept in the saved game.</summary>
    public static int lastSeenBundleIndex
    {
        // ShowInitialPage opens the page after this one. OfferObserver therefore stores a bundle's
        // index minus one, which is -1 for the first bundle.
        get => GameState.current.lastSeenBundleIndexInShop;
        set => GameState.current.lastSeenBundleIndexInShop = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, RefreshShopEntries);
        Messenger.RegisterObserver(Vantor.Offers.OfferService.MESSAGE_OFFERS_UPDATED, this, RefreshShopEntries);
    }

    protected override void OnDestroy()
    {
        snappingContainer?.OnPageChanged.RemoveListener(OnPageChanged);
        // The section disposes the controller it was given, so the caller must not use it after
        // the section is destroyed.
        shopController?.Dispose();
        base.OnDestroy();
    }

    public virtual void Initialize(OrviaShopController controller)
    {
        // Must come first, because the tiles spawned next receive this controller.
        shopController = controller;
        SpawnMissingShopEntries();
        if (snappingContainer is null) return;
        Invoke(ShowInitialPage, DELAY_SECONDS);
        snappingContainer.OnPageChanged.AddListener(OnPageChanged);
    }

    /// <summary>Every opening of the shop shows the next bundle page, wrapping around.</summary>
    private void ShowInitialPage()
    {
        // Also keeps a page count of zero out of Modulo, where it would throw a division error.
        if (snappingContainer is null || snappingContainer.PageCount < 1) return;
        // With 4 pages a saved 3 gives page 0, a saved -1 gives 0, and a saved 5 from a longer
        // list gives 2.
        var page = Modulo(lastSeenBundleIndex + 1, snappingContainer.PageCount);
        lastSeenBundleIndex = page;
        snappingContainer.SnapToPage(page);
        // Snapping to the page the view already shows raises no change; the markers must still show it.
        RefreshPips();
    }

    /// <summary>
    /// C# keeps the sign of a negative remainder, so the count is added once more: -1 with 4 gives
    /// -1, then 3.
    /// </summary>
    private static int Modulo(int value, int count) => ((value % count) + count) % count;

    private void OnPageChanged(int page)
    {
        // Compares page numbers only, so a wrap from the last page to the first plays the back
        // sound.
        if (previousPage is { } previous && previous != page) ShopSounds.Play(page <= previous ? ShopSounds.PageBack : ShopSounds.PageForward);
        previousPage = page;
    }

    public virtual void RefreshShopEntries()
    {
        // Removal comes first: a changed tile still holding its model would count as spawned, and
        // no fresh tile would be built.
        DestroyDeadShopEntries();
        SpawnMissingShopEntries();
        Invoke(RefreshPips, DELAY_SECONDS);
    }

    public virtual void RefreshPips()
    {
        foreach (var pip in pips)
        {
            if (EngineObject.IsLive(pip)) pip.Refresh();
        }
    }

    public virtual bool DestroyDeadShopEntries()
    {
        var removed = false;
        // The index advances only past kept tiles. With A, B, C and B dead, removing B moves C to
        // index 1, which is checked next.
        for (var i = 0; i < shopItemEntries.Count;)
        {
            var tile = shopItemEntries[i];
            if (EngineObject.IsLive(tile) && !tile.isDead && !tile.isChanged)
            {
                i++;
                continue;
            }
            if (EngineObject.IsLive(tile))
            {
                // The page is removed while the tile still has its sibling index; a tile already
                // destroyed only loses its list entry.
                snappingContainer?.RemovePage(tile.SceneObject.SiblingIndex);
                EngineObject.Destroy(tile.SceneObject);
            }
            shopItemEntries.RemoveAt(i);
            // A section without markers has an empty list here. Dropping one marker per tile keeps
            // the counts equal.
            if (i < pips.Count)
            {
                if (EngineObject.IsLive(pips[i])) EngineObject.Destroy(pips[i].SceneObject);
                pips.RemoveAt(i);
            }
            removed = true;
        }
        return removed;
    }

    public virtual IEnumerable<ShopItemModel> GetShopItemModels() =>
        ShopSystem.exists && !string.IsNullOrEmpty(category) ? ShopSystem.instance!.GetVisibleItems(category) : [];

    public virtual void InitializeShopItemView(ShopItemModel model, ShopItemView tile) => tile.Initialize(model, shopController, this);

    public virtual bool SpawnMissingShopEntries()
    {
        var added = false;
        // Works on a copied list, so changes to the source while tiles are built cannot upset the
        // loop.
        foreach (var model in GetShopItemModels().ToList())
        {
            if (IsShopItemSpawned(model)) continue;
            var path = TEMPLATE_PREFIX + model.viewTemplateID;
            // A missing template id, no running engine or an unregistered path gives null, which
            // the next check logs and skips.
            var tileObject = string.IsNullOrEmpty(model.viewTemplateID) || EngineRuntimeTemplates() is not { } templates || !templates.Contains(path)
                ? null
                : EngineObject.Instantiate(path, shopItemContainer ?? SceneObject);
            if (tileObject?.GetComponent<ShopItemView>() is not { } tile)
            {
                Log.Error($"[ShopCategoryView] No shop item template \"{model.viewTemplateID}\" for \"{model.id}\"");
                // An object built from a template without a ShopItemView is destroyed, so no stray
                // object stays in the container.
                if (tileObject is not null) EngineObject.Destroy(tileObject);
                continue;
            }
            if (snappingContainer is not null) snappingContainer.AddPage(tileObject);
            // Must precede InsertShopItem, which reads the sorting index from the tile's item and
            // would take 0 without one.
            InitializeShopItemView(model, tile);
            InsertShopItem(tile);
            if (pipTemplate is not null && pipContainer is not null)
            {
                var pip = pipTemplate(pipContainer);
                pip.scrollSnap = snappingContainer;
                pip.SceneObject.SetActive(true);
                pips.Add(pip);
            }
            added = true;
        }
        // Runs even when nothing was added, so the section disappears once its last tile is gone.
        var any = shopItemEntries.Count > 0;
        foreach (var element in disableIfNothingInCategory) element?.SetActive(any);
        SceneObject.SetActive(any);
        return added;
    }

    private static Engine.Scenes.TemplateRegistry? EngineRuntimeTemplates() => Engine.Hosting.EngineRuntime.Current?.Templates;

    /// <summary>Before the first tile whose item sorts after the new one; equal indices keep their arrival order.</summary>
    public virtual void InsertShopItem(ShopItemView tile)
    {
        var index = tile.shopItem?.sortingIndex ?? 0;
        for (var i = 0; i < shopItemEntries.Count; i++)
        {
            // With 10, 20, 20 in the list, a new 15 goes before the first 20, and a new 20 goes to
            // the end.
            if ((shopItemEntries[i].shopItem?.sortingIndex ?? 0) <= index) continue;
            var position = shopItemEntries[i].SceneObject.SiblingIndex;
            shopItemEntries.Insert(i, tile);
            tile.SceneObject.SetSiblingIndex(position);
            // Moving the tile among its siblings changes the page order, so the pages are laid out
            // again; an appended tile is not moved.
            snappingContainer?.LayoutPages();
            return;
        }
        shopItemEntries.Add(tile);
    }

    /// <summary>
    /// Compares the model object, not its id, so a replaced model with the same id counts as
    /// missing and gets its own tile.
    /// </summary>
    public virtual bool IsShopItemSpawned(ShopItemModel model) =>
        shopItemEntries.Any(tile => EngineObject.IsLive(tile) && ReferenceEquals(tile.shopItem, model));
}
