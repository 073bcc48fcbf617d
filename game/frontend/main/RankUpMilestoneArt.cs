using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>The rank-up's event milestone bar: the milestone's title over a bar with four milestone badges.</summary>
public static class RankUpMilestoneArt
{
    public const float EntrySpacing = 112f;

    public static void Build(RankUpPopup view, SceneObject content)
    {
        var page = Place("Milestone Page", content, 0f, 250f, 500f, 240f);
        view.milestonePage = page;
        MainScreenArt.Card(page, P.Popup, 28f);
        var header = page.AddComponent<EventEndedMilestoneHeader>();
        view.eventEndedHeader = header;
        // One title: the old rank's milestone at first, the one reached once the bar has moved.
        view.milestoneTitle = header.milestoneNameLabel = Text(Place("Milestone Title", page, 0f, 20f, 460f, 40f), "", GameFonts.Title, 26f, P.PlateText);
        var bar = Place("Bar", page, 0f, 90f, 4f * EntrySpacing, 120f);
        header.milestoneBarTransform = bar.RequireRectTransform();
        // Four badges fit in view, so the bar fills rather than slides.
        header.milestoneBarTranslation = 0f;
        header.milestoneBarFill = MainScreenArt.Bar(Place("Fill", bar, 0f, 36f, 3f * EntrySpacing, 16f), P.Track, P.LevelFill, 8f);
        header.milestoneEntryContainer = Place("Entries", bar, 0f, 0f, 4f * EntrySpacing, 120f);
        header.milestoneEntryTemplate = Entry;
        page.SetActive(false);
    }

    /// <summary>A milestone badge: its reward on a coin above the bar, its number on a disc below.</summary>
    private static EventEndedRewardMilestoneEntry Entry(SceneObject parent, int slot)
    {
        var obj = Place($"Milestone {slot + 1}", parent, (slot - 1.5f) * EntrySpacing, 0f, 100f, 120f);
        var entry = obj.AddComponent<EventEndedRewardMilestoneEntry>();
        var reward = Place("Reward", obj, 0f, 0f, 88f, 88f);
        var rect = reward.RequireRectTransform();
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition -= new Vector2(0f, 44f);
        entry.rewardWidget = reward;
        entry.rewardBackground = MainScreenArt.Circle(reward, "Coin", 0f, 8f, 72f, P.Milestone);
        entry.rewardArt = (coin, item) => RankUpRewardsArt.Icon(coin, item, 72f);
        var amount = Place("Amount", reward, 0f, 60f, 80f, 26f);
        ScreenLayout.Panel(amount, Color.White, 13f);
        entry.rewardAmountBack = amount;
        entry.rewardAmount = Text(Stretch("Label", amount), "", GameFonts.Title, 15f, P.CardText);
        var disc = MainScreenArt.Circle(obj, "Rank Disc", 0f, 90f, 30f, P.LevelFill);
        entry.rankLabel = Text(Stretch("Rank", disc.SceneObject), "", GameFonts.Title, 16f, Color.White);
        return entry;
    }
}
