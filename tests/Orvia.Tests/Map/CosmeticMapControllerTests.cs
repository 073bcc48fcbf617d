/*
 * Drives cosmetics of the shipped airport on a terminal map, from locks, payment and levelling to
 * the popup that lifts an item off the map. Tests either let the map create its cosmetics or build
 * the fountain alone with BuildFountain, whose reset schedule then reads the clock held in this
 * class. They open content locks, call the controller as a tap or popup would, run frames so the
 * state machine can move on, and read its current state. Messages sent on the way are collected in
 * one list.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Orvia.Frontend;
using Orvia.Map.Schedule;
using Orvia.Tests.Support;
using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Map;

// Cosmetics of the shipped home airport on a terminal map, driven frame by frame as the map screen drives them.
public sealed class CosmeticMapControllerTests : IDisposable
{
    private const string Flowerbeds = "flowerbeds@1_regional";
    private const string Fountain = "fountain@1_regional";
    private readonly PlayingGame game = new();
    private readonly TerminalMap map;
    /// <summary>
    /// Filled by the observers registered in the constructor, in the order of sending. Tests look
    /// entries up by name, and a Single on a name also proves that the message was not sent twice.
    /// </summary>
    private readonly List<(string name, SmartDictionary parameters)> messages = [];
    private readonly Recorder recorder = new();
    /// <summary>
    /// The time handed to the fountain built here; null means that no trusted time is known. At
    /// 01:00 UTC the next reset of the shipped schedule is 04:00, which gives the three hours of
    /// the countdown test.
    /// </summary>
    private DateTime? now = new DateTime(2026, 12, 27, 1, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Layers, positions and airport are set before a test loads anything, because items are
    /// created from them. No cosmetic exists yet when this ends: a test calls LoadCostmetics,
    /// Initialize or BuildFountain itself.
    /// </summary>
    public CosmeticMapControllerTests()
    {
        var root = UIObject.Create("Map");
        root.RequireRectTransform();
        map = root.AddComponent<TerminalMap>();
        map.FacilitiesLayer = UIObject.Create("Facilities Layer", root).RequireRectTransform();
        map.TopLayer = UIObject.Create("Top Layer", root).RequireRectTransform();
        map.IconLayer = UIObject.Create("Icon Layer", root).RequireRectTransform();
        map.positions = MapPositionSets.Parse(RepositoryContent.ReadText("Bundles/airports/1_regional_map/MapPositions.json"), "1_regional");
        map.airController = game.Airport;
        map.mapVisible = true;
        foreach (var name in new[] { CosmeticMapController.MESSAGE_UNLOCK_COSMETIC, CosmeticMapController.MESSAGE_UPGRADE_COSMETIC, MapItemController<CosmeticMapController>.MESSAGE_CLICKED_MAP_ITEM })
            Messenger.RegisterObserver(name, recorder, p => messages.Add((name, p)));
    }

    public void Dispose()
    {
        Messenger.RemoveObserver(recorder);
        game.Dispose();
    }

    private sealed class Recorder : IMessageObserver;

    private void Frames(int count) => game.Game.Host.RunFrames(count);

    /// <summary>
    /// The number at the end of a lock name is the level the cosmetic has before the purchase:
    /// flowerbeds_0 frees the first rank, flowerbeds_1 the second.
    /// </summary>
    private static void Open(string contentLock) => LockedContentSystem.instance!.UnlockContent(contentLock);

    /// <summary>
    /// Needs the map's cosmetics to be loaded, since the lookup result is used without a null
    /// check.
    /// </summary>
    private CosmeticMapController Cosmetic(string id) => (CosmeticMapController)map.GetCosmeticById(id)!;

    /// <summary>The fountain as its own resettable controller on this map, with the test's trusted clock.</summary>
    private CosmeticMapControllerVariant BuildFountain()
    {
        var model = game.Airport.GetCosmeticMapModel(Fountain)!;
        Assert.True(CosmeticResetClock.TryParseSchedule(Fountain, model.ResetRankTime!.originalString, out var parser));
        // The lambda reads the field at each call, so a test moves the fountain's time just by
        // assigning now.
        var fountain = new CosmeticMapControllerVariant(map.CreateItemView(Fountain, null), model, map, parser!, () => now);
        map.cosmeticMapControllers.Add(fountain);
        return fountain;
    }

    /// <summary>
    /// Reports a popup as gone through a bare controller that carries its id, so a selected
    /// cosmetic can leave that state without a popup on screen.
    /// </summary>
    private static void ClosePopup(string id) =>
        Messenger.Dispatch(Vantor.UISystem.MESSAGE_ENTITY_DESPAWNED, new SmartDictionary
        {
            [Vantor.UISystem.PARAM_CONTROLLER] = new UIEntityController(new UIEntityData { id = id }, new SmartDictionary()),
        });

    /// <summary>
    /// Text that is present but cannot be parsed is logged as an error; empty or null text means no
    /// schedule and stays silent. In all four cases the fountain falls back to the plain
    /// controller.
    /// </summary>
    [Theory]
    [InlineData("not a schedule", true)]
    [InlineData("0 0 99999999999 * * *", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_fountain_schedule_that_does_not_parse_or_is_missing_gives_a_cosmetic_that_never_resets_and_the_map_still_builds(string? schedule, bool logged)
    {
        var model = game.Airport.GetCosmeticMapModel(Fountain)!;
        var kept = model.ResetRankTime;
        model.ResetRankTime = schedule;
        var sink = new MemoryLogSink();
        try
        {
            using (Log.BeginScope(sink)) map.LoadCostmetics();
        }
        finally
        {
            // Restored in finally because the schedule belongs to the airport's model; the checks
            // below and the teardown should see it as shipped even if loading throws.
            model.ResetRankTime = kept;
        }

        Assert.IsNotType<CosmeticMapControllerVariant>(Cosmetic(Fountain));
        // Equal counts on the map and in the airport show that the bad schedule cost neither the
        // fountain nor the cosmetics after it.
        Assert.Equal(game.Airport.model!.cosmetics!.Count, map.cosmeticMapControllers.Count);
        Assert.Equal(map.cosmeticMapControllers.Count, game.Airport.cosmeticControllers.Count);
        Assert.Equal(logged, sink.Contains("[CosmeticMapControllerVariant] " + Fountain, LogLevel.Error));
    }

    /// <summary>
    /// The step is the largest int. After the first value 0 it lies beyond the field, and adding it
    /// twice would overflow an int. Unlike the texts above this one counts as a valid schedule, so
    /// the fountain is resettable.
    /// </summary>
    [Fact]
    public void A_fountain_schedule_whose_step_passes_the_field_still_builds_the_whole_map_with_a_resettable_fountain()
    {
        var model = game.Airport.GetCosmeticMapModel(Fountain)!;
        var kept = model.ResetRankTime;
        model.ResetRankTime = "0/2147483647 0 0 * * *";
        try
        {
            map.LoadCostmetics();
        }
        finally
        {
            model.ResetRankTime = kept;
        }

        Assert.IsType<CosmeticMapControllerVariant>(Cosmetic(Fountain));
        Assert.Equal(game.Airport.model!.cosmetics!.Count, map.cosmeticMapControllers.Count);
    }

    /// <summary>
    /// Opening the lock does not buy anything: the state goes from disabled to locked, where the
    /// arrow and wrench invite a purchase. The two frames let the state machine notice the opened
    /// lock.
    /// </summary>
    [Fact]
    public void The_shipped_fountain_is_resettable_and_a_cosmetic_behind_its_lock_stays_disabled_until_it_opens()
    {
        map.LoadCostmetics();
        Frames(2);
        Assert.IsType<CosmeticMapControllerVariant>(Cosmetic(Fountain));
        var flowerbeds = Cosmetic(Flowerbeds);
        Assert.IsType<CosmeticDisabled>(flowerbeds.GetFSM().GetCurrentState());

        Open("1_regional/cosmetics/flowerbeds_0");
        Frames(2);
        Assert.IsType<CosmeticLocked>(flowerbeds.GetFSM().GetCurrentState());
        Assert.True(flowerbeds.view!.ArrowIcon!.SceneObject.ActiveSelf);
        Assert.True(flowerbeds.view.ArrowIcon.wrenchImage!.ActiveSelf);
    }

    /// <summary>
    /// The art runs one behind the level: levels 0 and 1 both show the art numbered 0, and level 2
    /// loads map_flowerbeds_1. The first purchase sends the unlock message with level 1, the second
    /// the upgrade message with level 2.
    /// </summary>
    [Fact]
    public void Buying_the_first_rank_keeps_the_art_and_sends_the_unlock_the_next_rank_loads_new_art_and_sends_the_upgrade()
    {
        map.LoadCostmetics();
        Open("1_regional/cosmetics/flowerbeds_0");
        Frames(2);
        var flowerbeds = Cosmetic(Flowerbeds);
        flowerbeds.SimulateClickOnView();
        Assert.IsType<CosmeticSelected>(flowerbeds.GetFSM().GetCurrentState());
        Assert.Same(flowerbeds, messages.Single(m => m.name == MapItemController<CosmeticMapController>.MESSAGE_CLICKED_MAP_ITEM).parameters
            .GetValue<CosmeticMapController?>(CosmeticMapController.PARAM_COSMETIC_CONTROLLER, null));

        // Far more cash than the ranks cost, so that a refused payment cannot be the reason for a
        // failure further down.
        GameState.current.AddCurrency(AirportCurrency.cash, 1e9);
        bool? paid = null;
        flowerbeds.BuyUpgrade(flowerbeds.GetRankCost(0), ok => paid = ok);
        Assert.True(paid);
        var art = flowerbeds.currentPrefabShowing;
        // Paying and levelling are separate steps: BuyUpgrade reports the payment through its
        // callback, and this call raises the level. The popup is then reported closed, so the
        // tapped cosmetic can leave its selected state.
        flowerbeds.UpdateCosmeticLevel();
        ClosePopup("popup_map_upgrade");
        // The build plays its clouds and rays before the item settles in its new look.
        Assert.True(game.Game.Host.RunUntil(() => flowerbeds.GetFSM().GetCurrentState() is CosmeticUnlocked, 400));

        Assert.Equal(1, flowerbeds.CurrentLevel);
        Assert.Equal(art, flowerbeds.currentPrefabShowing);
        Assert.Equal(1, game.Airport.cosmeticRank[Flowerbeds]);
        var unlock = messages.Single(m => m.name == CosmeticMapController.MESSAGE_UNLOCK_COSMETIC).parameters;
        Assert.Equal(1, unlock.GetValue(CosmeticMapController.PARAM_COSMETIC_LEVEL, 0));
        Assert.IsType<CosmeticUnlocked>(flowerbeds.GetFSM().GetCurrentState());

        // The second rank has a lock of its own; until it opens the cosmetic rests in
        // CosmeticUnlocked, and afterwards it becomes upgradeable.
        Open("1_regional/cosmetics/flowerbeds_1");
        Frames(2);
        Assert.IsType<CosmeticUpgradeable>(flowerbeds.GetFSM().GetCurrentState());
        // GetRankCost takes the level before the purchase, so 1 is the price of going from level 1
        // to 2.
        flowerbeds.BuyUpgrade(flowerbeds.GetRankCost(1), ok => paid = ok);
        flowerbeds.UpdateCosmeticLevel();
        Assert.Equal("map_flowerbeds_1", flowerbeds.currentPrefabShowing);
        Assert.Contains(messages, m => m.name == CosmeticMapController.MESSAGE_UPGRADE_COSMETIC && m.parameters.GetValue(CosmeticMapController.PARAM_COSMETIC_LEVEL, 0) == 2);
    }

    /// <summary>
    /// Follows one item through the popup's life: it waits on the map during the slide, moves under
    /// the showcase layer, and returns as soon as the close begins.
    /// </summary>
    [Fact]
    public void The_slide_popup_lifts_the_tapped_cosmetic_above_its_shade_framed_and_puts_it_back_in_its_slot_when_it_closes()
    {
        MapSlidePopupTemplate.Register(game.Game.Host.Runtime.Templates);
        using var ui = new UIRecorder(game.Game.Host);
        map.LoadCostmetics();
        Open("1_regional/cosmetics/flowerbeds_0");
        Frames(2);
        var item = Cosmetic(Flowerbeds).view!.SceneObject;
        // Taken before the popup opens. Parent, index and anchored place describe the slot to
        // return to; the world position is kept apart because it must hold even while the item has
        // another parent.
        var slot = (parent: item.Parent, index: item.SiblingIndex, place: item.GetRectTransform()!.AnchoredPosition, world: item.Transform.Position);

        var controller = GameUI.Spawn(UIConstants.popup_map_upgrade, new SmartDictionary
        {
            [CosmeticMapController.PARAM_COSMETIC_CONTROLLER] = Cosmetic(Flowerbeds),
            [MapSlidePopup.PARAM_SHOWCASE_OBJECT] = item,
        })!;
        Assert.True(game.Game.Host.RunUntil(() => controller.state == UIEntityState.visible, 60));
        Frames(1);
        var popup = (MapSlidePopup)controller.entity!;
        // Still sliding in: the item waits on the map.
        Assert.True(popup.isAnimating);
        Assert.Same(slot.parent, item.Parent);
        Assert.True(game.Game.Host.RunUntil(() => !popup.isAnimating, 120));

        Assert.Same(popup.showcaseLayer!.SceneObject, item.Parent);
        Assert.True(ShowcaseLayer.IsShowcased(item));
        // Anchored coordinates depend on the parent, so the world position is what shows that the
        // item did not jump when it was moved to the showcase layer.
        Assert.Equal(slot.world, item.Transform.Position);
        Assert.True(popup.stencil!.SceneObject.ActiveInHierarchy);
        Assert.Same(popup.backgroundStencilContainer!.SceneObject, popup.stencil.SceneObject.Parent);
        var art = Cosmetic(Flowerbeds).GetMainCosmeticImageRectransform()!.WorldRect;
        var frame = popup.stencil.WorldRect;
        // The frame must be larger than the art in both directions and share its centre, to one
        // decimal place.
        Assert.True(frame.Width > art.Width && frame.Height > art.Height);
        Assert.Equal(art.Center.X, frame.Center.X, 1);
        Assert.Equal(art.Center.Y, frame.Center.Y, 1);
        // The frame and the item lie above the shade (under the popup) and under the panel.
        Assert.True(popup.stencil.SceneObject.Parent!.SiblingIndex < item.Parent!.SiblingIndex);
        Assert.True(item.Parent.SiblingIndex < popup.baseContent!.SceneObject.SiblingIndex);

        popup.OnCloseAction();
        // Checked without running a frame, so the item is back in its slot at once, while the
        // popup itself still needs frames to go away.
        Assert.Same(slot.parent, item.Parent);
        Assert.Equal(slot.index, item.SiblingIndex);
        Assert.Equal(slot.place, item.GetRectTransform()!.AnchoredPosition);
        Assert.False(ShowcaseLayer.IsShowcased(item));
        Assert.False(popup.stencil.SceneObject.ActiveSelf);
        // The popup is destroyed some frames later. An item still under its showcase layer would
        // go with it, hence the check that the item is alive.
        Assert.True(game.Game.Host.RunUntil(() => !EngineObject.IsLive(popup), 120));
        Assert.True(item.IsAlive);
    }

    /// <summary>
    /// Here OnCloseAction is not called: the popup object is destroyed directly, so the return of
    /// the item has to happen as part of the teardown.
    /// </summary>
    [Fact]
    public void A_slide_popup_torn_down_while_it_shows_an_item_gives_the_item_back_to_the_map()
    {
        MapSlidePopupTemplate.Register(game.Game.Host.Runtime.Templates);
        using var ui = new UIRecorder(game.Game.Host);
        map.LoadCostmetics();
        Frames(2);
        var item = Cosmetic(Fountain).view!.SceneObject;
        var parent = item.Parent;
        var controller = GameUI.Spawn(UIConstants.popup_map_upgrade, new SmartDictionary
        {
            [CosmeticMapController.PARAM_COSMETIC_CONTROLLER] = Cosmetic(Fountain),
            [MapSlidePopup.PARAM_SHOWCASE_OBJECT] = item,
        })!;
        // Waits for both conditions, the slide being over and the item lying in the showcase
        // layer; destroying the popup earlier would find the item still on the map and prove
        // nothing.
        Assert.True(game.Game.Host.RunUntil(() => controller.entity is MapSlidePopup { isAnimating: false } shown && item.Parent == shown.showcaseLayer!.SceneObject, 180));

        EngineObject.Destroy(controller.entity!.SceneObject);
        Frames(1);

        Assert.True(item.IsAlive);
        Assert.Same(parent, item.Parent);
        Assert.False(ShowcaseLayer.IsShowcased(item));
    }

    /// <summary>
    /// Compares world rectangles after the whole map is laid out, so a changed position, art size
    /// or icon offset that makes one item's icon cover another's art shows up here.
    /// </summary>
    [Fact]
    public void At_rank_zero_every_shown_icon_stands_over_its_own_item_and_covers_no_other_item_s_art()
    {
        foreach (var content in new[] { "observation_deck_0", "fountain_0", "flowerbeds_0" }) Open("1_regional/cosmetics/" + content);
        // Initialize is used instead of LoadCostmetics because the facilities take part in the
        // comparison too.
        map.Initialize();
        Frames(5);
        // Keeps views whose image is active and has a rectangle. The icon is null while it is
        // hidden; such an item still counts as art that another icon must not cover.
        var items = map.cosmeticMapControllers.Concat(map.facilityControllers).OfType<IMapItemController>()
            .SelectMany(c => c switch
            {
                CosmeticMapController cosmetic => cosmetic.GetMapViews(),
                FacilityMapController facility => facility.GetMapViews(),
                _ => Enumerable.Empty<CosmeticMapView>(),
            })
            .Where(v => v.CurrentImage is { ActiveInHierarchy: true } && v.GetMainImageRectransform() is not null)
            .Select(v => (id: v.GetID(), art: v.GetMainImageRectransform()!.WorldRect, icon: v.ArrowIcon is { SceneObject.ActiveInHierarchy: true } i ? (i.Transform as RectTransform)?.WorldRect : null))
            .ToList();
        // Without these two checks an empty or icon-less list would let the loop below pass
        // without comparing anything.
        Assert.Contains(items, i => i.id == "security@1_regional" && i.icon is not null);
        Assert.Contains(items, i => i.id == "observation_deck@1_regional");

        foreach (var (id, art, icon) in items.Where(i => i.icon is not null))
        {
            // The icon's centre has to fall within the width of its own art; its height over the
            // art is not limited. Views with the same id are left out of the overlap check.
            Assert.InRange(icon!.Value.Center.X, art.XMin, art.XMax);
            foreach (var other in items.Where(o => o.id != id))
                Assert.False(icon.Value.Overlaps(other.art), $"the icon of {id} covers the art of {other.id}");
        }
    }

    /// <summary>
    /// The runway lights are paid in the upgrade currency, which is drained to zero by removing the
    /// amount held. The callback then gives false, and level and state stay as they were.
    /// </summary>
    [Fact]
    public void A_payment_the_wallet_cannot_cover_is_refused_and_changes_nothing()
    {
        map.LoadCostmetics();
        Open("1_regional/cosmetics/runway_lights_0");
        Frames(2);
        var lights = Cosmetic("runway_lights@1_regional");
        GameState.current.RemoveCurrency(AirportCurrency.upgrade, GameState.current.GetCurrency(AirportCurrency.upgrade));
        bool? paid = null;
        lights.BuyUpgrade(lights.GetRankCost(0), ok => paid = ok);
        Assert.False(paid);
        Assert.Equal(0, lights.CurrentLevel);
        Assert.IsType<CosmeticLocked>(lights.GetFSM().GetCurrentState());
    }

    /// <summary>
    /// Without a trusted time the reset time stays at DateTime.MinValue. A bare comparison would
    /// call that long overdue, so the cosmetic must hold back until a time was really computed.
    /// </summary>
    [Fact]
    public void A_resettable_cosmetic_is_not_due_while_no_trusted_time_was_used_to_compute_its_span()
    {
        Open("1_regional/cosmetics/fountain_0");
        now = null;
        var fountain = BuildFountain();
        Frames(90);

        Assert.False(fountain.IsResetTime());
        Assert.Equal(DateTime.MinValue, fountain._ResetTime);
        Assert.IsType<CosmeticVariantUpgradeableState>(fountain.GetFSM().GetCurrentState());

        now = new DateTime(2026, 12, 27, 1, 0, 0, DateTimeKind.Utc);
        // Setting the clock alone does not compute a reset time; this call does. From 01:00 it
        // finds 04:00 on the same day.
        fountain.InitResetTime();
        Frames(1);
        Assert.Equal(new DateTime(2026, 12, 27, 4, 0, 0, DateTimeKind.Utc), fountain._ResetTime);
        Assert.False(fountain.IsResetTime());
        // The moment of the reset itself counts as due, not just the time after it.
        now = fountain._ResetTime;
        Frames(2);
        Assert.True(fountain.IsResetTime());
    }

    /// <summary>
    /// Leaving the end state takes two things that may come in either order: the end clip has
    /// finished and the new art has loaded. Here the clip ends first, and the end is remembered in
    /// endAnimationOver, since the clip will not report it again.
    /// </summary>
    [Fact]
    public void A_departure_plays_its_end_clip_and_an_end_reported_while_the_new_art_loads_is_kept_until_it_has_loaded()
    {
        Open("1_regional/cosmetics/fountain_0");
        Open("1_regional/cosmetics/fountain_1");
        var fountain = BuildFountain();
        Frames(90);
        Assert.IsType<CosmeticVariantUpgradeableState>(fountain.GetFSM().GetCurrentState());
        Assert.True(fountain.view!.ArrowIcon!._readyImage!.ActiveSelf);

        // Holds back templates until Release is called, which keeps the fountain loading for as
        // long as the test wants.
        var slow = new HeldTemplateSource();
        fountain.view.templateSource = slow;
        fountain.UpdateCosmeticLevel();
        Assert.Equal(1, fountain.CurrentLevel);
        Assert.Contains(messages, m => m.name == CosmeticMapController.MESSAGE_UPGRADE_COSMETIC);
        Frames(1);
        var end = Assert.IsType<CosmeticVariantEndState>(fountain.GetFSM().GetCurrentState());
        Assert.True(fountain.IsLoading());

        // The end clip (one second) ends while the new art is still on its way.
        Frames(90);
        Assert.True(end.endAnimationOver);
        Assert.IsType<CosmeticVariantEndState>(fountain.GetFSM().GetCurrentState());

        slow.Release();
        Frames(2);
        Assert.IsType<CosmeticVariantStartState>(fountain.GetFSM().GetCurrentState());
        Frames(90);
        Assert.IsType<CosmeticVariantIdleAddState>(fountain.GetFSM().GetCurrentState());
        Assert.True(fountain.view.ArrowIcon._fuelImage!.ActiveSelf);

        // Reports that the video is finished. The fountain then becomes upgradeable, and
        // isAddShowed is stored in the airport's data.
        fountain.OnAddFinish();
        Frames(1);
        Assert.IsType<CosmeticVariantUpgradeableState>(fountain.GetFSM().GetCurrentState());
        Assert.True(game.Airport.cosmeticVariantData[Fountain].isAddShowed);
    }

    /// <summary>
    /// The start sound belongs to the first arrival. The fountain later comes back to its start
    /// after a departure, and that return must be silent.
    /// </summary>
    [Fact]
    public void A_resettable_cosmetic_sounds_its_start_and_its_departure_once_each_however_often_it_comes_back_to_them()
    {
        var sounds = new SoundRecorder();
        Open("1_regional/cosmetics/fountain_0");
        Open("1_regional/cosmetics/fountain_1");
        var fountain = BuildFountain();
        Frames(90);
        // Every fountain on a map (the game's own and this one) sounds its start once.
        Assert.Contains(CosmeticMapControllerVariant.SOUND_START, sounds.played);
        // Drops the sounds of the first start, so the list compared at the end holds just what the
        // departure and the return caused.
        sounds.played.Clear();

        fountain.UpdateCosmeticLevel();
        // Departs (end), comes back to its start and waits for its refuelling video.
        Frames(180);
        Assert.IsType<CosmeticVariantIdleAddState>(fountain.GetFSM().GetCurrentState());

        // Looks at the two sounds together: a single end and no start, where a repeated start
        // would make the list longer.
        Assert.Equal([CosmeticMapControllerVariant.SOUND_END], sounds.Of(CosmeticMapControllerVariant.SOUND_START, CosmeticMapControllerVariant.SOUND_END));
    }

    /// <summary>
    /// A plain cosmetic tapped during loading enters CosmeticLoading first, as the next test shows.
    /// The resettable one has no such state, so it goes straight to selected and the log must hold
    /// no complaint about a missing state.
    /// </summary>
    [Fact]
    public void A_tap_on_a_resettable_cosmetic_still_loading_selects_it_without_asking_for_a_state_it_lacks()
    {
        Open("1_regional/cosmetics/fountain_0");
        var fountain = BuildFountain();
        Frames(90);
        var waiting = fountain.GetFSM().GetCurrentState();
        var slow = new HeldTemplateSource();
        fountain.view!.templateSource = slow;
        fountain.view.UpdateCosmeticView("map_fountain_1");
        Assert.True(fountain.IsLoading());

        var sink = new MemoryLogSink();
        using (Log.BeginScope(sink))
        {
            fountain.SimulateClickOnView();
            Frames(2);
        }

        Assert.False(sink.Contains("doesn't exist", LogLevel.Error));
        Assert.IsType<CosmeticSelected>(fountain.GetFSM().GetCurrentState());
        slow.Release();
        ClosePopup("popup_map_upgrade");
        Frames(2);
        // Compares the state object and not just its type: after the popup closes the fountain is
        // back in the very state it was waiting in before the tap.
        Assert.Same(waiting, fountain.GetFSM().GetCurrentState());
    }

    /// <summary>
    /// The tap is kept while the art loads: the cosmetic passes through CosmeticLoading and is
    /// selected once the art is in, without a second tap.
    /// </summary>
    [Fact]
    public void A_plain_cosmetic_selected_while_its_art_loads_settles_back_in_its_state_once_the_art_is_in_and_the_popup_closed()
    {
        map.LoadCostmetics();
        Open("1_regional/cosmetics/flowerbeds_0");
        Frames(2);
        var flowerbeds = Cosmetic(Flowerbeds);
        Assert.IsType<CosmeticLocked>(flowerbeds.GetFSM().GetCurrentState());
        var slow = new HeldTemplateSource();
        flowerbeds.view!.templateSource = slow;
        flowerbeds.view.UpdateCosmeticView("map_flowerbeds_0");

        flowerbeds.SimulateClickOnView();
        Assert.IsType<CosmeticLoading>(flowerbeds.GetFSM().GetCurrentState());
        slow.Release();
        Frames(2);
        Assert.IsType<CosmeticSelected>(flowerbeds.GetFSM().GetCurrentState());

        ClosePopup("popup_map_upgrade");
        // Records the state of ten frames in a row, so a short relapse into loading or selected is
        // caught even if the last frame looks right.
        var seen = new List<Type>();
        for (var i = 0; i < 10; i++)
        {
            Frames(1);
            seen.Add(flowerbeds.GetFSM().GetCurrentState()!.GetType());
        }

        Assert.All(seen, state => Assert.Equal(typeof(CosmeticLocked), state));
        Assert.True(flowerbeds.view.ArrowIcon!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Walks a whole cycle: two departures use up the ranks, the countdown runs from 01:00 to 04:00
    /// and so reads 3:00:00, and at 04:00 level and stored rank return to 0 with the next reset at
    /// 08:00.
    /// </summary>
    [Fact]
    public void The_last_departure_shows_the_countdown_and_the_reset_time_brings_the_cycle_back_to_level_zero()
    {
        Open("1_regional/cosmetics/fountain_0");
        Open("1_regional/cosmetics/fountain_1");
        // With the ad remover the fountain does not stop to wait for its video, so the second
        // departure can follow without a call to OnAddFinish.
        GameState.current.hasPermanentAdRemover = true;
        var fountain = BuildFountain();
        Frames(90);
        fountain.UpdateCosmeticLevel();
        // Long enough for the end clip, the new art and the start clip to pass before the next
        // departure.
        Frames(200);
        fountain.UpdateCosmeticLevel();
        Frames(90);
        Assert.IsType<CosmeticVariantMaxOutState>(fountain.GetFSM().GetCurrentState());
        Assert.True(fountain.view!.ArrowIcon!._countDownImage!.ActiveSelf);
        Assert.Equal("3:00:00", fountain.view.ArrowIcon._countDowAnyTextLabel!.Text);

        now = fountain._ResetTime;
        Frames(3);
        Assert.Equal(0, fountain.CurrentLevel);
        Assert.Equal(new DateTime(2026, 12, 27, 8, 0, 0, DateTimeKind.Utc), fountain._ResetTime);
        Assert.Equal(0, game.Airport.cosmeticVariantData[Fountain].rank);
        Frames(90);
        Assert.IsType<CosmeticVariantUpgradeableState>(fountain.GetFSM().GetCurrentState());
    }

    /// <summary>
    /// The wallet is filled before its amount is noted, so the player could pay in both cases and
    /// the answer alone decides. Yes takes 30 diamonds and sends the spent message with its
    /// context; no leaves the amount alone and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_diamond_rank_is_asked_again_and_paid_only_on_yes_with_its_context(bool yes)
    {
        using var ui = new UIRecorder(game.Game.Host);
        var spent = new List<SmartDictionary>();
        Messenger.RegisterObserver(CosmeticMapController.MESSAGE_COSMETIC_UNLOCK_COST_SPENT, recorder, p => spent.Add(p));
        map.LoadCostmetics();
        Open("1_regional/cosmetics/observation_deck_0");
        Frames(2);
        var deck = Cosmetic("observation_deck@1_regional");
        GameState.current.wallet.Change("diamonds", 100);
        var before = GameState.current.wallet["diamonds"];
        bool? paid = null;
        deck.BuyUpgrade(deck.GetRankCost(0), ok => paid = ok);

        // The callback has not run yet: payment is open until the question is answered, which is
        // neither a success nor a refusal.
        Assert.Null(paid);
        Assert.Contains("Observation Deck", ui.ArgumentsOf(UIConstants.popup_simple_yes_no).GetValue<string?>(OrviaShopController.PARAM_DESC, null));
        ui.Answer(UIConstants.popup_simple_yes_no, yes);

        Assert.Equal(yes, paid);
        Assert.Equal(yes ? before - 30 : before, GameState.current.wallet["diamonds"]);
        if (!yes)
        {
            Assert.Empty(spent);
            return;
        }

        var context = Assert.Single(spent).GetValue<AwardContext?>(CosmeticMapController.PARAM_CONTEXT, null);
        // The second part of the context joins the cosmetic's id and its level before the
        // purchase, here 0, and the third is the controller's own transaction id.
        Assert.Equal(new AwardContext(CosmeticMapController.AWARD_REASON, "observation_deck@1_regional.0", deck.sharedTransactionID), context);
    }

    /// <summary>
    /// Both cosmetics are levelled directly, without paying, since the tap afterwards is what
    /// matters. The flowerbeds have a further rank behind a closed lock; the deck is at its end
    /// after one level.
    /// </summary>
    [Fact]
    public void A_tap_on_a_placed_cosmetic_whose_next_rank_is_locked_opens_its_details_and_a_maxed_out_one_opens_nothing()
    {
        using var ui = new UIRecorder(game.Game.Host);
        game.AutomateCheckIn();
        Frames(30);
        map.LoadCostmetics();
        Open("1_regional/cosmetics/flowerbeds_0");
        Frames(2);
        var flowerbeds = Cosmetic(Flowerbeds);
        flowerbeds.UpdateCosmeticLevel();
        Frames(3);
        // A price for the second rank shows that it exists, so the lock is what stops the player
        // and the details popup has something to tell.
        Assert.True(flowerbeds.GetRankCost(1)!.currencyAmount > 0);

        flowerbeds.SimulateClickOnView();
        var details = ui.ArgumentsOf(UIConstants.popup_cosmetic_detail);
        Assert.Equal(1, details.GetValue(CosmeticMapController.PARAM_REQUERIMENTS_CURRENT_COSMETIC_LVL, 0));
        Assert.Same(flowerbeds.model, details.GetValue<CosmeticMapModel?>(CosmeticMapController.PARAM_REQUERIMENTS_COSMETIC_MODEL, null));
        // Opening the details is not a selection, so the cosmetic does not wait for an upgrade
        // popup to close.
        Assert.False(flowerbeds.isSelected);

        Open("1_regional/cosmetics/observation_deck_0");
        Frames(2);
        var deck = Cosmetic("observation_deck@1_regional");
        deck.UpdateCosmeticLevel();
        Assert.True(game.Game.Host.RunUntil(() => deck.GetFSM().GetCurrentState() is CosmeticMaxOut, 400));
        // Noted right before the tap, so popups opened earlier in the test do not count.
        var opened = ui.Opened.Count;
        deck.SimulateClickOnView();
        Assert.Equal(opened, ui.Opened.Count);
        Assert.IsType<CosmeticMaxOut>(deck.GetFSM().GetCurrentState());
    }
}
