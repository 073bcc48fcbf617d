/*
 * Turns the current airport's aircraft models into album pages once, in Setup, then keeps the
 * texts in step with the page shown. For owned and unowned routes alike, a GetAllVariantsForRoute
 * overload picks the variants and a method for the page group spreads them over pages made by
 * CreatePage. Page changes, purchases and rank-ups then lead to RefreshPageButtons, which only
 * prints what the pages and aircraftsInKind already hold, so those must be brought up to date
 * first. Fireworks take their own path: queued with the attention monitor, launched by a routine,
 * and collected in a list until OnDestroy returns them.
 */
using System.Collections;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;
using Vantor.UI;
using UISystem = Vantor.UISystem;

namespace Orvia.Frontend;

/// <summary>
/// The "popup_aircraft_collection" entity: an album of the airport's aircraft variants, one route per page
/// group, owned routes first. One page shows at a time, paged with the arrows or by dragging; the popup shows
/// the page's title, number, owned count and the route's output per hour, and celebrates purchases with fireworks.
/// </summary>
public class AircraftCollectionPopup : UIEntityView, IMessageObserver
{
    public const string AIRCRAFT_TAG_UNIQUE = "Unique";
    public const string AIRCRAFT_TAG_EVENT = "Event";
    public const string ARG_HIGHLIGHT_AIRCRAFT_MODEL = "aircraftModel";
    public const string ARG_START_WITH_FIREWORKS = "startWithFireworks";
    public const string ARG_DONT_INCLUDE_PREMIUM_FOR_AIRCRAFT = "dontIncludePremiumForAircraft";
    public const string ARG_DONT_INCLUDE_PREMIUM_FOR_RANK = "dontIncludePremiumForRank";
    public const string ACTION_SPAWN_FIREWORKS = "SpawnFireworks";

    public Func<SceneObject, AircraftCollectionPage>? pageTemplate;
    public SceneObject? pageContainer;
    public PagedScrollRect? snappingContainer;
    public Label? titleLabel, subtitleLabel, pageNumberLabel;
    public Button? previousButton, nextButton;
    public SceneObject? closeButton;
    public SceneObject? outputContainer;
    public Label? primaryOutputLabel, secondaryOutputLabel;
    public List<SceneObject> hasStarsRoots = [];
    /// <summary>Shown in place of the page's texts when the airport has no route to show.</summary>
    public SceneObject? emptyRoot;
    public RectTransform? fireworkContainer;
    public ObjectPool? fireworkPool;
    /// <summary>
    /// With the defaults a burst is ten launches 0.3 seconds apart, so the last goes up about 2.7
    /// seconds after the first.
    /// </summary>
    public int fireworkCount = 10;
    public float fireworkDelay = 0.3f;

    public readonly NumberReplacer numbers = new();
    public readonly ShortNumberReplacer shortNumbers = new();
    /// <summary>
    /// Variants per page group over all its pages, under the same key as the pages' kind. An entry
    /// is written only after the group's pages are built; a kind without one reads as 0 in the
    /// texts.
    /// </summary>
    public readonly Dictionary<HashedString, int> aircraftsInKind = [];
    /// <summary>
    /// Kept in the order the pages were handed to snappingContainer, because an index into this
    /// list is also used as the page number there.
    /// </summary>
    public readonly List<AircraftCollectionPage> pages = [];
    public readonly List<SceneObject> fireworkParticles = [];
    /// <summary>
    /// The one premium variant to leave out of an owned route. With no aircraft ID nothing is left
    /// out, whatever the rank says.
    /// </summary>
    public (HashedString? aircraftID, int rank) dontIncludePremiumForRoute;
    public IReadOnlyList<ShopItemModel> visibleShopItemModels = [];

    public bool isSetUp { get; private set; }
    /// <summary>
    /// Counts bursts asked for, while fireworksSpawned counts single fireworks launched: one burst
    /// at the default count can add up to ten there.
    /// </summary>
    public int fireworksQueued { get; private set; }
    public int fireworksSpawned { get; private set; }

    /// <summary>
    /// Falls back to 0 without a scroll container, so callers still have to check that a page
    /// exists before using it as an index.
    /// </summary>
    public int currentPageIndex => snappingContainer?.CurrentPage ?? 0;

    public static IReadOnlyList<AircraftController> allAircrafts => CurrentAirport.instance?.aircrafts.generators ?? [];

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(Setup());
    }

    /// <summary>
    /// Builds all pages, then hooks up the listeners, then handles the opening arguments. isSetUp
    /// turns true before the wait, so it does not mean that the highlighted page or the opening
    /// fireworks have been dealt with.
    /// </summary>
    protected virtual IEnumerator Setup()
    {
        // One snapshot of the shop serves every route. It and the left-out premium below must be
        // set before any page is built, since the variant iterators read both while the slots are
        // being filled.
        visibleShopItemModels = AircraftAcquirer.GetVisibleShopItemsForAircraft().ToList().AsReadOnly();
        var args = arguments;
        if (args.GetValue<HashedString?>(ARG_DONT_INCLUDE_PREMIUM_FOR_AIRCRAFT, null) is { } leftOut && !HashedString.IsNullOrEmpty(leftOut))
            dontIncludePremiumForRoute = (leftOut, args.GetValue(ARG_DONT_INCLUDE_PREMIUM_FOR_RANK, 0));

        var airport = CurrentAirport.instance;
        var models = airport?.model?.aircraftModels ?? [];
        foreach (var model in models)
        {
            // The models list is empty without an airport, so the loop body never runs with a null
            // one.
            if (model is null || airport!.aircrafts.GetGeneratorController(model.id) is not { } owned || owned.id is null) continue;
            aircraftsInKind[owned.id] = SetupOwnedEntriesForPageGroup(owned.id, [owned], model.routeNameLocalizationKey, true);
        }
        foreach (var model in models)
        {
            // A model that has a controller belongs to the loop above; skipping it here keeps a
            // route from getting two page groups and overwriting its count.
            if (model?.id is null || airport!.aircrafts.GetGeneratorController(model.id) is not null) continue;
            // An unowned linear route gets no page; an unowned non-linear one needs to be visible,
            // and still gets none if no variant of it passes the filter.
            if (model.isLinear || model.visibility != Visibility.visible) continue;
            aircraftsInKind[model.id] = SetupUnownedEntriesForPageGroup(model.id, [model], model.routeNameLocalizationKey);
        }

        snappingContainer?.OnPageChanged.AddListener(_ => RefreshPageButtons());
        RefreshPageButtons();
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, OnPurchaseCompleted);
        Messenger.RegisterObserver(UINavigator.MESSAGE_OPEN_SHOP_SCREEN, this, OnShopOpen);
        Messenger.RegisterObserver(AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED, this, OnPurchaseCompleted);
        isSetUp = true;

        yield return null;
        if (args.GetValue<AircraftModel?>(ARG_HIGHLIGHT_AIRCRAFT_MODEL, null) is { } highlight) SnapPageToAircraftModel(highlight);
        if (args.GetValue(ARG_START_WITH_FIREWORKS, false))
        {
            yield return new WaitForSeconds(1f);
            QueueFireworks();
        }
    }

    /// <summary>
    /// Spreads the variants of the given controllers over as many pages as they need and returns
    /// how many there were. The page is local, so each group starts on a fresh one: with six slots
    /// a page, eight variants fill one page and put two on the next. The number returned counts
    /// variants even if no page could be made for them.
    /// </summary>
    public virtual int SetupOwnedEntriesForPageGroup(HashedString kind, List<AircraftController> aircraftControllers, HashedString? localizationKey, bool includeUnowned)
    {
        var count = 0;
        AircraftCollectionPage? page = null;
        foreach (var controller in aircraftControllers)
        {
            if (controller.model is not { } model) continue;
            foreach (var variant in GetAllVariantsForRoute(controller, includeUnowned))
            {
                // The test itself does the adding: AddAircraft fills a slot when there is one, and
                // only a refusal from a full page leads to a new page, where the same variant is
                // tried again.
                if (page is null || !page.AddAircraft(controller, model, variant, false, null).added)
                {
                    page = CreatePage(kind, localizationKey, aircraftControllers);
                    page?.AddAircraft(controller, model, variant, false, null);
                }
                count++;
            }
        }
        return count;
    }

    public virtual int SetupUnownedEntriesForPageGroup(HashedString kind, List<AircraftModel> aircraftModels, HashedString? localizationKey)
    {
        var count = 0;
        AircraftCollectionPage? page = null;
        foreach (var model in aircraftModels)
        {
            foreach (var variant in GetAllVariantsForRoute(model))
            {
                if (page is null || !page.AddAircraft(null, model, variant, false, null).added)
                {
                    // The empty header list leaves both outputs at zero, which hides the output
                    // panel on these pages, and means no search by aircraft model finds them.
                    page = CreatePage(kind, localizationKey, []);
                    page?.AddAircraft(null, model, variant, false, null);
                }
                count++;
            }
        }
        return count;
    }

    public AircraftCollectionPage? CreatePage(HashedString kind, HashedString? localizationKey, List<AircraftController> aircraftControllers)
    {
        if (pageTemplate is null || pageContainer is null) return null;
        var page = pageTemplate(pageContainer);
        // Placed before it joins the list, so pages.Count is still the new page's own index: with
        // pages 420 wide and no buffer, the third lands at 840.
        page.SceneObject.RequireRectTransform().AnchoredPosition = page.CalculateDestination(pages.Count);
        page.Initialize(kind, localizationKey, aircraftControllers);
        pages.Add(page);
        snappingContainer?.AddPage(page.SceneObject);
        return page;
    }

    /// <summary>An owned route's variants in page order: from the highest rank down, each rank's normal variant, then its notable premium one.</summary>
    public IEnumerable<AircraftVariantModel> GetAllVariantsForRoute(AircraftController parentAircraft, bool includeUnowned)
    {
        if (parentAircraft.model is not { } m) yield break;
        var ranks = m.ranks;
        var eventData = AircraftAcquirer.GetEventRequirement(m);
        for (var r = ranks.Count - 1; r >= 0; r--)
        {
            // The owned count doubles as the next rank when ranks are owned from 0 without gaps:
            // with 0 and 1 owned, rank 2 is the one an event can unlock.
            var eventUnlock = eventData is not null && r == parentAircraft.normalVariationsOwned.Count;
            var isPremiumFilteredOut = !HashedString.IsNullOrEmpty(dontIncludePremiumForRoute.aircraftID)
                && dontIncludePremiumForRoute.aircraftID == parentAircraft.id && r == dontIncludePremiumForRoute.rank;
            // A linear route looks one rank ahead at most: at rank 2, ranks 0 to 3 go on to the
            // tests below and rank 4 and up are dropped.
            if (m.isLinear && r > parentAircraft.rank + 1) continue;
            // A non-linear rank whose normal variant is neither owned, unlocked by an event nor on
            // sale is skipped whole, its premium variant included.
            if (!m.isLinear && !parentAircraft.normalVariationsOwned.Contains(r) && !eventUnlock
                && AircraftAcquirer.GetShopItemForAircraftPurchase(m, ranks[r].normalVariant, visibleShopItemModels, "") is null) continue;
            // False only for the linear rank just ahead. That rank's normal variant then needs an
            // event unlock or satisfied conditions, and its premium variant is not listed at all.
            var isNonLinearOrOwned = !m.isLinear || r <= parentAircraft.rank;
            if ((includeUnowned || parentAircraft.DoesOwnRankNormalVariant(r))
                && (eventUnlock || ranks[r].conditions is { isSatisfied: true } || isNonLinearOrOwned))
                yield return ranks[r].normalVariant;
            // A premium variant without notable changes from the normal one would look like a
            // repeat, so it takes no slot.
            if ((includeUnowned || parentAircraft.premiumVariantionsOwned.Contains(r)) && isNonLinearOrOwned && !isPremiumFilteredOut
                && ranks[r].premiumVariant.HasNotableChanges(ranks[r].normalVariant))
                yield return ranks[r].premiumVariant;
        }
    }

    /// <summary>An unowned route's variants: a linear aircraft's first rank only; otherwise what the player owns or the shop sells, premium first.</summary>
    public IEnumerable<AircraftVariantModel> GetAllVariantsForRoute(AircraftModel aircraftModel)
    {
        if (aircraftModel.ranks.Count == 0) yield break;
        if (aircraftModel.isLinear)
        {
            yield return aircraftModel.ranks[0].normalVariant;
            yield break;
        }
        // Null for a route the player has no controller for; the shop snapshot alone then decides
        // what is shown.
        var controller = CurrentAirport.instance?.aircrafts.GetGeneratorController(aircraftModel.id);
        for (var r = aircraftModel.ranks.Count - 1; r >= 0; r--)
        {
            var row = aircraftModel.ranks[r];
            if (row.premiumVariant.HasNotableChanges(row.normalVariant) && CanShowNonLinearVariant(controller, aircraftModel, r, true)) yield return row.premiumVariant;
            if (CanShowNonLinearVariant(controller, aircraftModel, r, false)) yield return row.normalVariant;
        }
    }

    /// <summary>
    /// Ownership is tested first, so an owned variant stays listed even when the shop no longer
    /// sells it. The rank must be a valid index into the model's ranks.
    /// </summary>
    public bool CanShowNonLinearVariant(AircraftController? controller, AircraftModel model, int rank, bool isPremiumVariant)
    {
        if (controller is not null && (isPremiumVariant ? controller.premiumVariantionsOwned : controller.normalVariationsOwned).Contains(rank)) return true;
        var row = model.ranks[rank];
        return AircraftAcquirer.GetShopItemForAircraftPurchase(model, isPremiumVariant ? row.premiumVariant : row.normalVariant, visibleShopItemModels, "") is not null;
    }

    /// <summary>
    /// Goes to the first page whose header list holds a controller with this very model object,
    /// which for a route of several pages is the one with its highest ranks. Without a match the
    /// shown page stays as it is. The output is recomputed before the refresh because the refresh
    /// prints the stored value.
    /// </summary>
    public void SnapPageToAircraftModel(AircraftModel aircraftModel)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].aircraftForHeader?.Any(c => ReferenceEquals(c.model, aircraftModel)) != true) continue;
            snappingContainer?.SnapToPage(i);
            pages[i].RefreshOutput();
            RefreshPageButtons();
            return;
        }
    }

    /// <summary>
    /// The arrows, page texts and outputs for the shown page. An airport with no route to show has no page:
    /// the arrows, texts and outputs are hidden and the empty note shown instead.
    /// </summary>
    public void RefreshPageButtons()
    {
        var empty = pages.Count == 0;
        emptyRoot?.SetActive(empty);
        // Null parts are passed over: the upgrade celebration hides its arrows, page number and
        // output panel and clears the references, so this loop cannot bring them back.
        foreach (var part in new SceneObject?[] { previousButton?.SceneObject, nextButton?.SceneObject, pageNumberLabel?.SceneObject, titleLabel?.SceneObject, subtitleLabel?.SceneObject, outputContainer })
            part?.SetActive(!empty);
        // Must come before the clamp, which throws when its upper bound is -1.
        if (empty) return;
        var index = Math.Clamp(currentPageIndex, 0, pages.Count - 1);
        var page = pages[index];
        if (previousButton is not null) previousButton.Interactable = index > 0;
        if (nextButton is not null) nextButton.Interactable = index < pages.Count - 1;
        numbers["currentPage"] = index;
        numbers["totalPages"] = pages.Count;
        // Counts the whole route, while the values below cover this page alone: on the second page
        // of an eight-variant route this is 8 and pageAircraftCount is 2.
        numbers["pageGroupAircraftCount"] = page.kind is { } kind && aircraftsInKind.TryGetValue(kind, out var inKind) ? inKind : 0;
        numbers["pageAircraftCount"] = page.aircraftCount;
        numbers["ownedCount"] = page.CountOwnedAircraft();
        numbers["totalCount"] = page.aircraftCount;
        OwnedFacilityView.SetText(pageNumberLabel, OwnedFacilityView.Localize("aircraft_collection/page_label", numbers));
        OwnedFacilityView.SetText(titleLabel, OwnedFacilityView.Localize(page.localizationKey?.originalString ?? "", numbers));
        OwnedFacilityView.SetText(subtitleLabel, OwnedFacilityView.Localize("aircraft_owned_count_label", numbers));
        // One replacer serves both outputs, so the first text has to be made before the number is
        // overwritten for the second.
        shortNumbers["number"] = page.primaryOutputPerHour;
        OwnedFacilityView.SetText(primaryOutputLabel, OwnedFacilityView.Localize("aircraft_deal/output_per_hour", shortNumbers));
        shortNumbers["number"] = page.secondaryOutputPerHour;
        OwnedFacilityView.SetText(secondaryOutputLabel, OwnedFacilityView.Localize("aircraft_deal/output_per_hour", shortNumbers));
        foreach (var root in hasStarsRoots) root?.SetActive(page.secondaryOutputPerHour > 0);
        // Narrows what the loop above switched on, so it has to run after it: the panel stays only
        // if the route yields customers or stars.
        outputContainer?.SetActive(page.primaryOutputPerHour > 0 || page.secondaryOutputPerHour > 0);
        for (var i = 0; i < pages.Count; i++) pages[i].isActivePage = i == index;
    }

    /// <summary>Only the page number, title and subtitle, for the page at that index.</summary>
    public void RefreshPageButtons(int index)
    {
        if (index < 0 || index >= pages.Count) return;
        var page = pages[index];
        numbers["currentPage"] = index;
        numbers["totalPages"] = pages.Count;
        numbers["pageGroupAircraftCount"] = page.kind is { } kind && aircraftsInKind.TryGetValue(kind, out var inKind) ? inKind : 0;
        numbers["pageAircraftCount"] = page.aircraftCount;
        OwnedFacilityView.SetText(pageNumberLabel, OwnedFacilityView.Localize("aircraft_collection/page_label", numbers));
        OwnedFacilityView.SetText(titleLabel, OwnedFacilityView.Localize(page.localizationKey?.originalString ?? "", numbers));
        OwnedFacilityView.SetText(subtitleLabel, OwnedFacilityView.Localize("aircraft_colelction/subtitle", numbers));
    }

    public void GoNextPage() => snappingContainer?.NextPage();

    public void GoPreviousPage() => snappingContainer?.PreviousPage();

    /// <summary>After any purchase (bought or not) and any rank-up: the shown page's output, its texts, and a burst of fireworks.</summary>
    public void OnPurchaseCompleted()
    {
        // Only the shown page is recomputed, and before the refresh that prints it. The count
        // check keeps the clamp from throwing on an album without pages.
        if (pages.Count > 0) pages[Math.Clamp(currentPageIndex, 0, pages.Count - 1)].RefreshOutput();
        RefreshPageButtons();
        QueueFireworks();
    }

    public void OnShopOpen() => Despawn(true);

    /// <summary>
    /// Hands the burst to the secondary distraction monitor instead of starting it here. The
    /// counter goes up even when there is no monitor to take the action.
    /// </summary>
    public void QueueFireworks()
    {
        fireworksQueued++;
        OrviaDistractionMonitors.instance?.secondaryDistractionMonitor?.EnqueueAttentionAction(0, () =>
        {
            // The action may run after the popup has gone, and a routine must not be started on it
            // then.
            if (IsAlive) StartRoutine(FireworkBurst());
        }, ACTION_SPAWN_FIREWORKS, [UIConstants.popup_aircraft_collection]);
    }

    private IEnumerator FireworkBurst()
    {
        for (var i = 0; i < fireworkCount; i++)
        {
            SpawnFirework();
            yield return new WaitForSeconds(fireworkDelay);
        }
    }

    /// <summary>
    /// Launches one firework at a random point, offset by a share of the container's size: in one
    /// 500 wide, x falls between -250 and 100. Nothing is counted or kept when the container is
    /// gone or no firework comes back from the launch.
    /// </summary>
    public void SpawnFirework()
    {
        if (fireworkContainer is null || !EngineObject.IsLive(fireworkContainer.SceneObject)) return;
        var size = fireworkContainer.Rect.Size;
        var at = new System.Numerics.Vector2(UniformRandom.Shared.Range(-0.5f * size.X, 0.2f * size.X), UniformRandom.Shared.Range(-0.4f * size.Y, 0.4f * size.Y));
        if (Firework.Launch(fireworkPool, fireworkContainer.SceneObject, at) is not { } firework) return;
        fireworkParticles.Add(firework.SceneObject);
        fireworksSpawned++;
    }

    public IEnumerable<AircraftController> GetEventAircraftControllers() => allAircrafts.Where(a => a.model?.tags.Contains(AIRCRAFT_TAG_EVENT) == true);

    public IEnumerable<AircraftController> GetUniqueAircraftControllers() => allAircrafts.Where(a => a.model?.tags.Contains(AIRCRAFT_TAG_UNIQUE) == true);

    /// <summary>
    /// Uses the same free-slot test as AddAircraft, so a page found here can take one more variant.
    /// Null when the route has no page or its pages are full.
    /// </summary>
    public AircraftCollectionPage? FindPageWithEmptySlotsForAircraft(AircraftModel aircraftModel) =>
        pages.FirstOrDefault(p => p.aircraftForHeader?.Any(c => ReferenceEquals(c.model, aircraftModel)) == true && p.aircraftCount < p.entries.Count);

    protected override void OnDestroy()
    {
        // This context is static and would outlive the popup if it were not cleared here.
        OrviaShopController.notEnoughCurrencyContext = null;
        // The fireworks go back before the list is cleared, as the list is what tells which ones
        // this popup launched.
        Firework.ReturnAll(fireworkParticles);
        fireworkParticles.Clear();
        base.OnDestroy();
    }
}
