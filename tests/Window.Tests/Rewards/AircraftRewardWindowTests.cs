using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Economy;
using Orvia.Frontend;
using Vantor;
using static Window.Tests.SceneQuery;

namespace Window.Tests.Rewards;

/// <summary>
/// An aircraft deal's rewards revealed in the window after the real boot, as the shop reveals a bought deal:
/// the aircraft comes out of the case as its plane with its name, rank and what it adds; the summary shows
/// the plane, the passengers and the capacity, the capacity as seats with its own name and amount; a tap on
/// the plane's tile opens its details as a preview.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AircraftRewardWindowTests
{
    private const string Deal = "aircraft=seaplane@1_regional&rank=0&isPremium=false";
    private static readonly Vector2 rest = new(270, 20);

    /// <summary>What a reward widget shows: the drawn plane or the icon's picture, and its texts.</summary>
    private sealed record Seen(string kind, bool plane, bool iconShown, Engine.Assets.Sprite? icon, string name, string quantity, string description);

    private static Seen Look(RewardWidget widget) => new(
        widget.item.kind?.originalString ?? "",
        widget.aircraftArt is { ActiveInHierarchy: true } art && art.ChildCount > 0,
        widget.iconImage is { Color.A: > 0f },
        widget.iconImage?.Sprite,
        widget.nameLabel?.Text ?? "",
        widget.quantityLabel?.Text ?? "",
        widget.descriptionLabel?.Text ?? "");

    [SkippableFact]
    public void An_aircraft_deal_is_revealed_as_its_plane_and_summarised_with_what_it_adds()
    {
        using var window = WindowSession.Open("aircraft-reward");
        var script = new TapScript(window.StartGame(), rest);

        script.Step(260);
        script.At(() =>
        {
            Assert.True(Find<MainScreenView>() is { isLoaded: true }, "the main screen was not loaded in time");
            // What the shop opens after the deal is paid: the aircraft and what it expands into.
            var granted = OrviaRewardSystem.Awarder!.Expand([new Awardable("aircraft", 1, null, Deal)]).ToList();
            Vantor.UISystem.instance!.Spawn(UIConstants.popup_reward, new SmartDictionary { [RewardPopupBase.ARG_REWARDS] = granted });
        });
        script.Until("the reward popup's case", () => Find<RewardPopup>()?.animator?.GetCurrentStateInfo(0).IsName(RewardPopupBase.STATE_IDLE_LUGGAGE) == true, 180);

        // The case bursts and the aircraft, the rarest item, comes out first.
        script.Tap("the reward popup", () => Find<RewardPopup>()?.SceneObject);
        script.Until("the aircraft's showcase", () => Find<RewardPopup>()?.nonCardShowcaseRoot is { ActiveInHierarchy: true }, 120);
        script.Step(90);
        script.Shot("aircraft-reward-1-showcase.png");
        Seen? showcase = null;
        script.At(() => showcase = Find<RewardPopup>()?.nonCardRewardWidget is { } w ? Look(w) : null);

        // One tap a further reward, up to the summary.
        for (var i = 0; i < 3; i++)
        {
            script.TapWhileThere("the reward popup before its summary", () => Find<RewardPopup>() is { hasSpawnedSummary: false } popup ? popup.SceneObject : null);
            script.Step(70);
        }
        script.Until("the rewards' summary", () => Find<RewardPopup>() is { hasSpawnedSummary: true }, 120);
        script.Step(60);
        script.Shot("aircraft-reward-2-summary.png");
        List<Seen>? summary = null;
        script.At(() => summary = Find<RewardPopup>()?.summaryObjects
            .Select(o => o.GetComponentInChildren<RewardWidget>(true)).OfType<RewardWidget>().Select(Look).ToList());
        script.Step(2);

        // A tap on the plane's tile opens the aircraft's details as a preview, over the summary.
        script.Tap("the aircraft's summary tile", () => Find<RewardPopup>()?.summaryObjects.FirstOrDefault(o => o.GetComponentInChildren<RewardWidget>(true)?.item.kind == "aircraft"));
        script.Until("the aircraft's details", () => Find<AircraftPopup>() is not null, 90);
        script.Step(40);
        script.Shot("aircraft-reward-3-preview.png");
        (bool preview, bool primaryShown, string name)? details = null;
        script.At(() => details = Find<AircraftPopup>() is { } p
            ? (p.isPreview, p.makePrimaryAircraftButton!.SceneObject.ActiveInHierarchy, p.aircraftNameLabel!.Text)
            : null);
        script.Step(2);

        script.Capture(window);

        var seaplane = LocalizationSystem.localizer.Localize("1_regional/aircraft/seaplane/rank_0");
        Assert.NotNull(showcase);
        Assert.Equal(("aircraft", true, false), (showcase!.kind, showcase.plane, showcase.iconShown));
        Assert.Equal((seaplane, "Rank 1"), (showcase.name, showcase.quantity));
        Assert.Equal("+40 passengers a run, +1,500 capacity", showcase.description);

        Assert.NotNull(summary);
        Assert.Equal(["aircraft", "currency", "vaultCapacity"], summary!.Select(s => s.kind));
        Assert.Equal((true, seaplane, "Rank 1"), (summary[0].plane, summary[0].name, summary[0].quantity));
        var capacity = summary[2];
        Assert.Equal(("Capacity", "+1,500"), (capacity.name, capacity.quantity));
        Assert.Same(CurrencyIcons.For(CurrencyIcons.Capacity, 96f), capacity.icon);
        Assert.Equal((true, false, seaplane), details);
    }
}
