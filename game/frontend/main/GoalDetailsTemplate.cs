using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>Builds <c>popup_goal_details</c>: a white card with a blue header, the goal's text, progress, rewards and one big button.</summary>
public static class GoalDetailsTemplate
{
    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_goal_details, out GoalDetailsPopup view);

        var (card, face, header) = HeaderedPopupCard(root, 190f, 470f, 560f, 86f);
        view.titleLabel = Text(Place("Title", header, -10f, 8f, 380f, 70f), "", GameFonts.Title, 24f, Color.White);
        view.titleLabel.WordWrap = true;

        var close = Place("Close Button", card, 214f, -14f, 52f, 52f);
        var closeButton = RaisedButton(close, P.CantAfford, Color.FromBytes(255, 150, 140), 26f);
        closeButton.OnClick.AddListener(view._Despawn);
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);

        // A suitcase picture beside the description.
        var luggage = Place("Luggage", face, -160f, 110f, 100f, 84f);
        Panel(Place("Handle", luggage, 0f, 0f, 40f, 14f), Color.FromBytes(60, 50, 44), 7f);
        view.luggageBody = Panel(Place("Body", luggage, 0f, 10f, 100f, 74f), P.LevelFill, 12f);
        Panel(Place("Strap", luggage, 0f, 10f, 12f, 74f), Color.FromBytes(0, 0, 0, 40), 0f);
        view.descriptionLabel = Text(Place("Description", face, 60f, 102f, 310f, 100f), "", GameFonts.Body, 19f, P.CardText, TextHorizontalAlignment.Left);
        view.descriptionLabel.WordWrap = true;

        view.progressObj = Place("Progress", face, 0f, 222f, 410f, 40f);
        view.progressBar = Bar(view.progressObj, P.Track, P.GoalFill, 20f);
        view.progressLabel = Text(Stretch("Progress Label", view.progressObj), "", GameFonts.Title, 19f, P.CardText);

        // Sub-goal rows sit above the rewards; inferred steps take the rewards' place and may run on below.
        var requirements = Place("Requirements", face, 0f, 206f, 410f, 250f)
            .With<VerticalLayoutGroup>(g => { g.Spacing = 6; g.ChildForceExpandHeight = false; g.ChildControlWidth = true; g.ChildControlHeight = true; });
        view.requirementsContainer = requirements;
        view.requirementTemplate = RequirementRow;
        requirements.SetActive(false);

        var rewardSection = Place("Rewards Section", face, 0f, 362f, 410f, 94f);
        view.rewardObj = rewardSection;
        Text(Place("Rewards Title", rewardSection, 0f, 0f, 410f, 28f), OwnedFacilityView.Localize("goal_details/rewards"), GameFonts.Title, 18f, P.CardSubtle);
        // The entries line up from the middle: the card entry, one per reward, then the guaranteed rarities.
        var rewards = Place("Rewards", rewardSection, 0f, 30f, 410f, 64f).With<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 8;
            g.ChildAlignment = ChildAlignment.MiddleCenter;
            g.ChildForceExpandWidth = false;
            g.ChildControlWidth = false;
            g.ChildForceExpandHeight = false;
            g.ChildControlHeight = false;
        });
        view.rewardsContainer = rewards;
        view.rewardWrapperEntry = parent => WrapperEntry(parent, "Reward");
        view.cardRewardWidget = WrapperEntry(rewards, "Staff Cards");
        view.cardRewardWidget.rewardWidget!.iconImage!.Sprite = CurrencyIcons.For(CurrencyIcons.StaffCard, 48f);
        view.cardRewardWidget.SceneObject.SetActive(false);

        for (var i = 0; i < 2; i++) GuaranteedWidget(view, rewards, i);
        Timer(view, face);

        var button = Place("Main Button", face, 0f, 474f, 300f, 64f);
        view.button = RaisedButton(button, P.Claim, Color.FromBytes(140, 240, 150), 24f);
        view.buttonFace = RaisedButtonFace(button);
        view.buttonBase = button.FindChild("Base")?.GetComponent<Image>();
        view.buttonShine = button.FindChild("Shine")?.GetComponent<Image>();
        view.button.OnClick.AddListener(view.OnClick);
        view.buttonLabel = Text(Stretch("Label", button), "", GameFonts.Title, 24f, Color.White);
        return root;
    }

    /// <summary>The countdown as a pill on the header's foot, with the notification bell beside it.</summary>
    private static void Timer(GoalDetailsPopup view, SceneObject face)
    {
        var timer = Place("Timer", face, -20f, 70f, 190f, 32f);
        Panel(timer, Color.FromBytes(255, 255, 255), 16f);
        Panel(Place("Rim", timer, 0f, 0f, 190f, 32f), P.GoalFill with { A = 0.25f }, 16f);
        var clock = Circle(timer, "Clock", -74f, 5f, 22f, P.PopupHeader);
        Panel(Place("Hand", clock.SceneObject, 2f, 4f, 3f, 9f), Color.White, 1.5f);
        Panel(Place("Hand 2", clock.SceneObject, 4f, 10f, 7f, 3f), Color.White, 1.5f);
        view.timerLabel = Text(Place("Time", timer, 14f, 0f, 150f, 32f), "", GameFonts.Title, 17f, P.CardText);
        view.timerRoot = timer;

        var bell = Place("Notify Toggle", face, 100f, 68f, 36f, 36f);
        var bellButton = RaisedButton(bell, P.Run, P.RunShine, 18f);
        bellButton.OnClick.AddListener(() => view.ToggleNotification());
        Circle(bell, "Bell", 0f, 8f, 16f, Color.White);
        Panel(Place("Rim", bell, 0f, 20f, 20f, 4f), Color.White, 2f);
        view.notificationOnMark = Circle(bell, "On", 12f, 0f, 12f, P.Claim).SceneObject;
        view.notificationToggle = bell;
        timer.SetActive(false);
        bell.SetActive(false);
    }

    /// <summary>A guaranteed card rarity: a card in the rarity's colour with "N× guaranteed" under it.</summary>
    private static void GuaranteedWidget(GoalDetailsPopup view, SceneObject rewards, int index)
    {
        var widget = Place($"Guaranteed {index + 1}", rewards, 0f, 0f, ChipWidth, 64f);
        widget.AddComponent<LayoutElement>().PreferredWidth = ChipWidth;
        Panel(widget, Color.FromBytes(236, 242, 250), 16f);
        view.guaranteedRarityFaces.Add(Panel(Place("Card", widget, -40f, 8f, 34f, 46f), GoalDetailsPopup.RarityColours[1], 6f));
        var label = Text(Place("Amount", widget, 20f, 0f, 84f, 64f), "", GameFonts.Title, 14f, P.CardText);
        label.WordWrap = true;
        view.guaranteedRewardLabels.Add(label);
        view.guaranteedRewardWidgets.Add(widget);
        widget.SetActive(false);
    }

    private const float ChipWidth = 126f;

    /// <summary>
    /// A reward entry as a chip: the reward's icon (an aircraft's plane), its amount, a small "at least" mark
    /// in the corner, and its tooltip while it is held.
    /// </summary>
    internal static GoalDetailsWrapperEntry WrapperEntry(SceneObject parent, string name)
    {
        var chip = UIObject.Create(name, parent);
        chip.RequireRectTransform().SizeDelta = new Vector2(ChipWidth, 64f);
        chip.AddComponent<LayoutElement>().PreferredWidth = ChipWidth;
        var entry = chip.AddComponent<GoalDetailsWrapperEntry>();
        var widget = chip.AddComponent<RewardWidget>();
        entry.rewardWidget = widget;
        Panel(chip, Color.FromBytes(236, 242, 250), 16f).RaycastTarget = true;
        var icon = Place("Icon", chip, -34f, 8f, 48f, 48f).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget.iconImage = icon;
        widget.scaleIcon = false;
        widget.aircraftArt = Place("Aircraft Art", chip, -34f, 6f, 52f, 52f);
        widget.aircraftArt.SetActive(false);
        var amount = Text(Place("Amount", chip, 26f, 0f, 70f, 64f), "", GameFonts.Title, 20f, P.CardText);
        amount.AutoSize = true;
        amount.MinFontSize = 11f;
        amount.MaxFontSize = 20f;
        widget.quantityLabel = amount;
        widget.preserveOriginalColor = true;

        var atLeast = Place("At Least", chip, 40f, -8f, 30f, 22f);
        Panel(atLeast, P.GoalFill, 11f);
        Text(Stretch("Mark", atLeast), "≥", GameFonts.Title, 16f, Color.White);
        atLeast.SetActive(false);
        entry.atLeastObject = atLeast;

        // The tooltip is held on an element of its own over the chip, so hiding it leaves the chip.
        var tip = Stretch("Tooltip Anchor", chip);
        var catcher = tip.AddComponent<Image>();
        catcher.Color = Color.Clear;
        TooltipTemplate.Attach(tip, tip);
        widget.tooltipHandler = tip;
        chip.AddComponent<Button>().OnClick.AddListener(widget.Click);
        return entry;
    }

    /// <summary>
    /// A requirement strip: a tick in a disc (or the staff member's portrait) on the left, the text, and on
    /// the right either a small bar with its numbers or the button that leads to the staff member.
    /// </summary>
    internal static GoalRequirementView RequirementRow(SceneObject parent, int index)
    {
        var row = UIObject.Create($"Requirement {index + 1}", parent);
        row.RequireRectTransform().SizeDelta = new Vector2(410f, 44f);
        var view = row.AddComponent<GoalRequirementView>();
        view.layout = row.AddComponent<LayoutElement>();
        view.layout.PreferredHeight = 44f;
        view.backgroundIncompleteColor = Color.FromBytes(236, 242, 250);
        view.backgroundCompleteColor = Color.FromBytes(224, 246, 228);
        view.checkContainerIncompleteColor = P.Disabled;
        view.checkContainerCompleteColor = P.Claim;
        view.backgroundImage = Panel(row, view.backgroundIncompleteColor, 12f);

        view.checkObj = MiddleLeft("Check", row, 22f, 28f, 28f);
        view.checkContainerImage = Panel(view.checkObj, view.checkContainerIncompleteColor, 14f);
        view.checkImage = Panel(Stretch("Tick", view.checkObj, 6f, 6f, 6f, 6f), Color.FromBytes(0, 0, 0, 0), 0f);
        Text(Stretch("Glyph", view.checkImage.SceneObject, -6f, -6f, -6f, -6f), "✓", GameFonts.Title, 18f, Color.White);
        view.checkImage.SceneObject.SetActive(false);

        view.staffObj = MiddleLeft("Staff", row, 42f, 76f, 76f);
        Panel(view.staffObj, Color.White, 38f);
        view.staffImage = FacilityCardTemplate.Avatar(view.staffObj, "Portrait", 0f, 68f);
        view.staffImage.SceneObject.RequireRectTransform().AnchoredPosition = new Vector2(0f, -4f);
        view.staffObj.SetActive(false);

        view.staffLabelInset = 92f;
        var text = Stretch("Description", row, 48f, 128f, 2f, 2f);
        view.label = Text(text, "", GameFonts.Body, 15f, P.CardText, TextHorizontalAlignment.Left);
        view.label.WordWrap = true;

        view.progressSectionRoot = MiddleRight("Progress", row, 66f, 110f, 24f);
        view.progressFill = Bar(view.progressSectionRoot, P.Track, P.GoalFill, 12f);
        view.progressLabel = Text(Stretch("Label", view.progressSectionRoot), "", GameFonts.Title, 13f, P.CardText);
        view.progressSectionRoot.SetActive(false);

        view.goToRoot = MiddleRight("Go To", row, 66f, 112f, 40f);
        var goTo = RaisedButton(view.goToRoot, P.Buy, P.BuyShine, 14f);
        goTo.OnClick.AddListener(view.GoTo);
        view.goToLabel = Text(Stretch("Label", view.goToRoot), "", GameFonts.Title, 16f, Color.White);
        view.goToRoot.SetActive(false);
        return view;
    }

    /// <summary>A child centred on the row's height, its centre <paramref name="x"/> from the left edge.</summary>
    private static SceneObject MiddleLeft(string name, SceneObject parent, float x, float width, float height) =>
        Middle(name, parent, 0f, x, width, height);

    /// <summary>A child centred on the row's height, its centre <paramref name="x"/> from the right edge.</summary>
    private static SceneObject MiddleRight(string name, SceneObject parent, float x, float width, float height) =>
        Middle(name, parent, 1f, -x, width, height);

    private static SceneObject Middle(string name, SceneObject parent, float anchorX, float x, float width, float height)
    {
        var obj = UIObject.Create(name, parent);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(anchorX, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, 0f);
        return obj;
    }

    /// <summary>A reward as a chip: the reward's icon (a card for staff) and its amount.</summary>
    public static void RewardChip(SceneObject parent, Awardable reward, int index)
    {
        var chip = Place($"Reward {index + 1}", parent, -140f + index * 140f, 0f, 130f, 64f);
        Panel(chip, Color.FromBytes(236, 242, 250), 16f);
        CurrencyIcons.Place(chip, "Coin", -36f, 8f, 48f, CurrencyIcons.RewardIconName(reward));
        // Vault capacity comes in hours and reads as time: half an hour is "+30m", not "×0".
        var amount = reward.kind == "currency" ? GameTexts.Amount(reward.quantity)
            : reward.kind == "vaultCapacity" ? "+" + GameTexts.RewardAmount(reward)
            : "×" + GameTexts.Amount(reward.quantity);
        Text(Place("Amount", chip, 24f, 0f, 74f, 64f), amount, GameFonts.Title, 20f, P.CardText);
    }
}
