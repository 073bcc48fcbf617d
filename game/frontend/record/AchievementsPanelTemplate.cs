/*
 * Assembles the objects of the tab and wires them into the panel, row and stamp components, which
 * later fill and switch them; texts that depend on data start empty and state-dependent parts
 * start hidden. Build makes the frame once and hands BuildRow to the panel as a delegate, so rows
 * are made when the panel knows its achievements. BuildRow calls BuildStamp per milestone, and
 * each stamp keeps BuildLanding as a delegate that runs when it is claimed. The two animator
 * builders address objects by path and methods by name, so those names must match the objects
 * built here. The class keeps no state of its own.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds the achievements tab of the airport record: the stamp count over a scrolling list of rows, one
/// row per achievement with a stamp per milestone, and the arrows that count claimable rows out of view.
/// </summary>
public static class AchievementsPanelTemplate
{
    /// <summary>
    /// The sizes depend on each other: five stamps with gaps of 4 take 5 * 82 + 4 * 4 = 426 of the
    /// row's 436, and a stamp placed at 54 ends at 54 + 118 = 172 within the height of 178.
    /// </summary>
    public const float RowWidth = 436f, RowHeight = 178f, StampWidth = 82f, StampHeight = 118f, StampRing = 72f;
    public const float CountHeight = 58f, ListInset = 64f;

    /// <summary>
    /// Returns a wired but unfilled panel; SetInitialValues has to be called on it to show an
    /// airport.
    /// </summary>
    public static AchievementsPanel Build(SceneObject face, float top, float width, float height)
    {
        var obj = Place("Achievements", face, 0f, top, width, height);
        var panel = obj.AddComponent<AchievementsPanel>();
        Panel(Stretch("Page", obj, 10f, 10f, 0f, 0f), AirportRecordArt.Page, 18f);

        // The count: a stamp and how many of the airport's stamps are in.
        var count = Place("Count", obj, 0f, 10f, width - 52f, CountHeight - 14f);
        Panel(count, AirportRecordArt.PaperLine, 22f);
        // Positions run from the parent's centre, so this puts the 40 wide icon 10 units in from
        // the left end of the strip.
        var icon = Place("Count Stamp", count, -(width - 52f) / 2f + 30f, 2f, 40f, 40f).AddComponent<Image>();
        icon.Sprite = AirportRecordArt.Stamp;
        icon.Color = MainScreenPalette.CantAfford;
        icon.RaycastTarget = false;
        Text(Place("Count Title", count, -30f, 0f, 250f, CountHeight - 14f), WorldMapTemplate.Localize("airport_record/stamps_collected"), GameFonts.Title, 19f, AirportRecordArt.Ink, TextHorizontalAlignment.Left);
        panel._achievementsCountValue = Text(Place("Count Value", count, 150f, 0f, 110f, CountHeight - 14f), "", GameFonts.Title, 22f, AirportRecordArt.Ink, TextHorizontalAlignment.Right);

        var listHolder = Stretch("List Area", obj, 0f, 0f, CountHeight, 8f);
        var (scroll, content) = CardList("List", listHolder, 0f, 0f, 10f);
        panel._scrollRect = scroll;
        panel._scrollRectContent = content;
        // The panel calls this once per achievement, passing the scroll content as parent.
        panel._achievementsGroupTemplate = (parent, stamps) => BuildRow(parent, stamps);
        scroll.OnValueChanged.AddListener(_ => panel.OnScrollRectUpdate());

        // A row counts as out of view once its top is more than half a row past an edge of the list.
        var listTop = Place("Top Threshold", listHolder, 0f, -RowHeight / 2f, 10f, 1f);
        var listBottom = PlaceFromBottom("Bottom Threshold", listHolder, 0f, RowHeight / 2f, 10f, 1f);
        // Both thresholds hang on the list area, not on the scrolled content, so they stay put
        // while the rows move past them.
        panel._topThreshold = listTop.Transform;
        panel._botThreshold = listBottom.Transform;
        panel._emptyNote = EmptyNote(listHolder);
        (panel._topIndicator, panel._topIndicatorLabel) = Indicator(Place("Top Indicator", listHolder, 0f, 6f, 96f, 40f), pointsUp: true);
        (panel._botIndicator, panel._botIndicatorLabel) = Indicator(PlaceFromBottom("Bottom Indicator", listHolder, 0f, 6f, 96f, 40f), pointsUp: false);
        return panel;
    }

    /// <summary>A faded stamp place and a line saying this airport has no stamps to collect.</summary>
    private static SceneObject EmptyNote(SceneObject parent)
    {
        var note = Place("Empty Note", parent, 0f, 150f, 380f, 260f);
        var place = Place("Place", note, 0f, 0f, 150f, 150f).AddComponent<Image>();
        place.Sprite = AirportRecordArt.DashedRing;
        place.Color = AirportRecordArt.Faded;
        place.RaycastTarget = false;
        var stamp = Place("Stamp", note, 0f, 25f, 100f, 100f).AddComponent<Image>();
        // The tilt is painted into the sprite, because images are drawn upright whatever their
        // turn.
        stamp.Sprite = AirportRecordArt.TurnedStamp(-8f);
        stamp.Color = AirportRecordArt.PaperLine;
        stamp.RaycastTarget = false;
        var text = Text(Place("Text", note, 0f, 168f, 380f, 80f), WorldMapTemplate.Localize("airport_record/no_achievements"), GameFonts.Body, 19f, AirportRecordArt.Ink);
        text.WordWrap = true;
        // Hidden until InstantiateAchievementTemplates ends with no rows.
        note.SetActive(false);
        return note;
    }

    /// <summary>An arrow pill in the claim colour with the count of claimable rows that way.</summary>
    private static (SceneObject, Label) Indicator(SceneObject obj, bool pointsUp)
    {
        Panel(Stretch("Shadow", obj, -1f, -1f, 3f, -3f), Color.FromBytes(0, 0, 0, 60), 20f);
        Panel(obj, MainScreenPalette.CantAfford, 20f);
        var arrow = Place("Arrow", obj, -22f, 6f, 28f, 28f).AddComponent<Image>();
        arrow.Sprite = AirportRecordArt.Arrow(pointsUp);
        arrow.Color = Color.White;
        arrow.RaycastTarget = false;
        var label = Text(Place("Count", obj, 16f, 0f, 50f, 40f), "", GameFonts.Title, 20f, Color.White);
        // Starts hidden; ShowIndicator turns it on when its count is not 0.
        obj.SetActive(false);
        return (obj, label);
    }

    /// <summary>One achievement: its name, the complete mark, the red claim dot, and a stamp per milestone.</summary>
    public static AchievementGroupItem BuildRow(SceneObject parent, int stamps)
    {
        var obj = UIObject.Create("Achievement Row", parent);
        var rect = obj.RequireRectTransform();
        rect.SizeDelta = new Vector2(RowWidth, RowHeight);
        var layout = obj.AddComponent<LayoutElement>();
        // Minimum and preferred height are equal so the list's layout does not squeeze a row when
        // many are stacked.
        layout.PreferredHeight = layout.MinHeight = RowHeight;
        layout.PreferredWidth = RowWidth;
        var row = obj.AddComponent<AchievementGroupItem>();
        Panel(Stretch("Shadow", obj, -1f, -1f, 3f, -4f), Color.FromBytes(90, 70, 30, 50), 20f);
        // The row's contents sit under Body, apart from the shadow and the claim dot, so the
        // completion animation can swell them alone. RowAnimator finds this object and Complete by
        // name.
        var body = Stretch("Body", obj);
        Panel(body, Color.White, 20f);
        Panel(Place("Rule", body, 0f, 46f, RowWidth - 36f, 2f), AirportRecordArt.PaperLine, 1f);
        // Spans -203 to 83 from the centre, leaving 7 units before the complete mark, which starts
        // at 90. Longer names shrink, down to size 14, instead of running into it.
        row._achievementNameLabel = Text(Place("Name", body, -60f, 6f, RowWidth - 150f, 40f), "", GameFonts.Title, 21f, AirportRecordArt.Ink, TextHorizontalAlignment.Left);
        row._achievementNameLabel.AutoSize = true;
        row._achievementNameLabel.MinFontSize = 14f;
        row._achievementNameLabel.MaxFontSize = 21f;

        var complete = Place("Complete", body, RowWidth / 2f - 70f, 10f, 116f, 30f);
        Panel(complete, MainScreenPalette.Claim, 15f);
        Text(Stretch("Label", complete), WorldMapTemplate.Localize("airport_record/complete"), GameFonts.Title, 15f, Color.White);
        row._completeCanvasGroup = complete.AddComponent<CanvasGroup>();
        // Hidden by alpha and not by deactivating it, because the completion clip fades this
        // canvas group in.
        row._completeCanvasGroup.Alpha = 0f;

        // A child of the row and not of Body, centred 6 units in from the right edge, so it
        // overlaps the corner and does not swell with the contents.
        var dot = Place("Notification", obj, RowWidth / 2f - 6f, -10f, 28f, 28f);
        Panel(Stretch("Rim", dot), Color.White, 14f);
        Panel(Stretch("Fill", dot, 2f, 2f, 2f, 2f), MainScreenPalette.CantAfford, 12f);
        row._notificationCountLabel = Text(Stretch("Count", dot, 2f, 2f, 1f, 3f), "1", GameFonts.Title, 15f, Color.White);
        dot.SetActive(false);
        row._notification = dot;

        // Caps the row at the five stamps that fit its width; a negative count gives none.
        var shown = Math.Clamp(stamps, 0, 5);
        var gap = 4f;
        // Centre of the first stamp when the whole group is centred. Five stamps take 426, so the
        // first is at -213 + 41 = -172 and the rest follow every 86: -86, 0, 86, 172. A single
        // stamp lands at 0.
        var left = -((shown * StampWidth) + ((shown - 1) * gap)) / 2f + StampWidth / 2f;
        for (var i = 0; i < shown; i++) row._stampItems.Add(BuildStamp(body, i, left + i * (StampWidth + gap)));
        row._animator = obj.AddComponent<Animator>();
        row._animator.Controller = RowAnimator();
        return row;
    }

    /// <summary>A milestone's stamp: the dashed place, its progress, the pulsing tap face, the inked stamp and the goal under it.</summary>
    private static AchievementStampItem BuildStamp(SceneObject body, int index, float x)
    {
        var obj = Place("Stamp " + (index + 1), body, x, 54f, StampWidth, StampHeight);
        var stamp = obj.AddComponent<AchievementStampItem>();
        // Wider nudge and smaller turn than the component's defaults. They must be set before the
        // first Initialize, which picks the random placement once.
        stamp._offsetBounds = new Vector2(4f, 4f);
        stamp._rotationBounds = 24f;
        var ring = Place("Ring", obj, 0f, 0f, StampRing, StampRing);
        // The progress and tap faces are children of this ring, so hiding the frame hides them
        // too; the claimed look hangs on the stamp itself.
        stamp._frame = ring;
        var place = Stretch("Place", ring).AddComponent<Image>();
        place.Sprite = AirportRecordArt.DashedRing;
        place.Color = AirportRecordArt.Faded;
        place.RaycastTarget = false;
        // The radius is half the panel's side, (72 - 20) / 2 = 26, which makes it a circle.
        Panel(Stretch("Hollow", ring, 10f, 10f, 10f, 10f), AirportRecordArt.Page, (StampRing - 20f) / 2f);

        var progress = Stretch("In Progress", ring, 6f, 6f, 14f, 14f);
        stamp._progressValueText = Text(Place("Progress Text", progress, 0f, 2f, StampRing - 10f, 22f), "", GameFonts.Title, 13f, AirportRecordArt.Ink);
        stamp._progressValueText.AutoSize = true;
        stamp._progressValueText.MinFontSize = 8f;
        stamp._progressValueText.MaxFontSize = 13f;
        // The fill colour given here lasts until UpdateProgressBar repaints it in the stamp's
        // cleared colour.
        stamp._progressBar = MainScreenArt.Bar(Place("Bar", progress, 0f, 26f, StampRing - 20f, 10f), MainScreenPalette.Track, MainScreenPalette.CycleFill, 5f);
        stamp._inProgressState = progress;
        progress.SetActive(false);

        var tap = Stretch("Tap To Claim", ring, 4f, 4f, 4f, 4f);
        // Kept as an image because UpdateDisplay tints it with the claim colour each time the
        // stamp can be claimed.
        stamp._tapToClaim = Panel(tap, MainScreenPalette.CantAfford, (StampRing - 8f) / 2f);
        Panel(Stretch("Shine", tap, 8f, 8f, 6f, StampRing / 2f), Color.FromBytes(255, 255, 255, 70), 14f);
        Text(Stretch("Label", tap), WorldMapTemplate.Localize("airport_record/tap_to_claim"), GameFonts.Title, 17f, Color.White);
        var pulse = tap.AddComponent<AchievementPulseAnimation>();
        pulse._pulseStart = pulse._pulseLoop = true;
        pulse.delayPulseTime = 0.15f;
        pulse.xScaleMin = pulse.yScaleMin = 0.94f;
        pulse.xScaleMax = pulse.yScaleMax = 1.08f;
        stamp._tapToClaimState = tap;
        tap.SetActive(false);

        // Four units larger than the ring and raised by 2, so both share a centre: -2 + 76 / 2 =
        // 36 = 72 / 2.
        var claimed = Place("Claimed", obj, 0f, -2f, StampRing + 4f, StampRing + 4f);
        stamp._stamp = claimed.AddComponent<Image>();
        stamp._stamp.Sprite = AirportRecordArt.Stamp;
        stamp._stamp.RaycastTarget = false;
        // The first Initialize swaps in a sprite painted at the random turn, and a picture stored
        // by the panel then replaces that one.
        stamp.turnedStampSprite = AirportRecordArt.TurnedStamp;
        claimed.AddComponent<AchievementPulseAnimation>();
        stamp._claimedState = claimed;
        claimed.SetActive(false);

        var goal = Place("Goal", obj, 0f, StampRing + 6f, StampWidth, 28f);
        // The text spans -28 to 28 and the bars -40 to -30 and 30 to 40, leaving 2 units on either
        // side.
        stamp._goalValueText = Text(Place("Goal Text", goal, 0f, 0f, StampWidth - 26f, 28f), "", GameFonts.Title, 15f, AirportRecordArt.Faded);
        stamp._goalValueText.AutoSize = true;
        stamp._goalValueText.MinFontSize = 9f;
        stamp._goalValueText.MaxFontSize = 15f;
        stamp._goalValueLeftBar = Panel(Place("Left Bar", goal, -StampWidth / 2f + 6f, 13f, 10f, 3f), AirportRecordArt.Faded, 1.5f);
        stamp._goalValueRightBar = Panel(Place("Right Bar", goal, StampWidth / 2f - 6f, 13f, 10f, 3f), AirportRecordArt.Faded, 1.5f);

        // The whole stamp takes taps: a claim while it can be claimed, the date tooltip once claimed.
        var hit = Stretch("Hit", obj);
        // An invisible panel gives the button and tooltip something to be hit on. It is added last
        // so that it lies over the other faces.
        var face = Panel(hit, Color.Clear, 0f);
        face.RaycastTarget = true;
        stamp._button = hit.AddComponent<Button>();
        stamp._button.TargetGraphic = face;
        var tooltip = hit.AddComponent<TooltipSpawner>();
        tooltip.tooltip = BuildTooltip(hit);
        tooltip.anchorPosition = PivotPosition.middleTop;
        tooltip.toolTipOffset = new Vector2(0f, 4f);
        tooltip.attachToMainCanvas = true;
        tooltip.pointerEnabled = true;
        tooltip.tooltipHandle = TooltipHandleType.Click;
        // Off until UpdateToolTip gives it a date, which happens when the claimed look is drawn;
        // until then a tap can only reach the claim listener.
        tooltip.Enabled = false;
        stamp._tooltipHandler = tooltip;
        // Runs anew for each claim, since the landing object destroys itself at the end.
        stamp.stampAnimationObj = BuildLanding;
        return stamp;
    }

    /// <summary>The date bubble: dark, rounded, with a small arrow under it.</summary>
    private static Tooltip BuildTooltip(SceneObject parent)
    {
        var obj = UIObject.Create("Stamp Tooltip", parent);
        obj.RequireRectTransform().SizeDelta = new Vector2(200f, 46f);
        obj.SetActive(false);
        Panel(Stretch("Bubble", obj), AirportRecordArt.Ink, 14f);
        var arrow = Place("Arrow", obj, 0f, 44f, 18f, 12f).AddComponent<Image>();
        arrow.Sprite = AirportRecordArt.Pointer;
        arrow.Color = AirportRecordArt.Ink;
        var label = Text(Stretch(StampTooltip.LabelName, obj, 8f, 8f, 2f, 2f), "", GameFonts.Title, 15f, Color.White);
        label.AutoSize = true;
        label.MinFontSize = 10f;
        label.MaxFontSize = 15f;
        // Keeps the bubble from catching taps meant for what lies under it. It has to follow the
        // creation of the images, and must include inactive objects because the bubble is already
        // switched off.
        foreach (var image in obj.GetComponentsInChildren<Image>(true)) image.RaycastTarget = false;
        var tip = obj.AddComponent<StampTooltip>();
        tip.tooltipData = new TooltipData { timerUntilHideTooltip = 2.5f };
        return tip;
    }

    /// <summary>The stamp that slams down on its milestone: large and clear, it drops, lands and thuds.</summary>
    private static SceneObject BuildLanding(SceneObject stampObj)
    {
        var item = stampObj.GetComponent<AchievementStampItem>();
        // Matches the size and nudged position of the claimed look, so the stamp revealed
        // afterwards appears exactly where this one landed. Offsets here count downwards while the
        // nudge counts upwards, hence the minus: a nudge of 3 up gives -2 - 3 = -5.
        var landing = Place("Stamp Landing", stampObj, item?._offset.X ?? 0f, -2f - (item?._offset.Y ?? 0f), StampRing + 4f, StampRing + 4f);
        var image = landing.AddComponent<Image>();
        // Takes the sprite the stamp already has, including its painted turn, so the picture does
        // not change on landing.
        image.Sprite = item?._stamp?.Sprite ?? AirportRecordArt.Stamp;
        // Fully transparent until the clip raises the alpha, so nothing shows while the animator
        // is still waiting.
        image.Color = (item?._stampTapToClaimColour ?? Color.White) with { A = 0f };
        image.RaycastTarget = false;
        landing.AddComponent<AchievementStampAnimation>();
        var animator = landing.AddComponent<Animator>();
        animator.Controller = LandingAnimator();
        // PlayClaimedAnimation sets the trigger through this field; without it the clip would not
        // start and the list would stay locked.
        landing.GetComponent<AchievementStampAnimation>()!._animator = animator;
        return landing;
    }

    /// <summary>
    /// Both the end of the curves and the time of the DestroySelf event. The list cannot be
    /// scrolled until that event, so a longer landing also locks it for longer.
    /// </summary>
    public const float LandingLength = 0.55f;

    private static AnimatorController LandingAnimator()
    {
        var controller = new AnimatorController("Stamp Landing").AddParameter(AchievementStampAnimation.TRIGGER_STAMP, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        // Holds without a clip until the trigger arrives; the transition names its target, which
        // must equal the name of the state added below.
        layer.AddState(new AnimatorState("Waiting"))
            .AddTransition(new AnimatorTransition("Stamp", [new AnimatorCondition(AchievementStampAnimation.TRIGGER_STAMP, AnimatorConditionMode.If)]));
        // Drops from 2.6 times the size to a squashed 0.9 at 0.2, rebounds to 1.06 and settles at
        // 1, the size of the stamp it gives way to.
        var scale = new AnimationCurve([new(0f, 2.6f), new(0.2f, 0.9f), new(0.28f, 1.06f), new(0.36f, 1f), new(LandingLength, 1f)]);
        var alpha = new AnimationCurve([new(0f, 0f), new(0.12f, 0.85f), new(0.2f, 1f), new(LandingLength, 1f)]);
        // The empty path animates the landing object itself, and the events call methods on the
        // component beside the animator. The sound at 0.19 and the shake at 0.2 frame the moment
        // of impact. DestroySelf must stay last: it shows the real stamp, unlocks the list and
        // removes the object.
        var clip = new AnimationClip("stamp",
            [new AnimationTrack("", "scale.x", scale), new AnimationTrack("", "scale.y", scale), new AnimationTrack("", "alpha", alpha)],
            [
                new AnimationEvent(0.19f, nameof(AchievementStampAnimation.NewStampSfx)),
                new AnimationEvent(0.2f, nameof(AchievementStampAnimation.Shake)),
                new AnimationEvent(LandingLength, nameof(AchievementStampAnimation.DestroySelf)),
            ]);
        layer.AddState(new AnimatorState("Stamp", clip, loop: false));
        return controller;
    }

    private static AnimatorController RowAnimator()
    {
        var controller = new AnimatorController("Achievement Row").AddParameter(AchievementGroupItem.TRIGGER_GROUP_COMPLETION, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var completion = new AnimatorCondition(AchievementGroupItem.TRIGGER_GROUP_COMPLETION, AnimatorConditionMode.If);
        layer.AddState(new AnimatorState("Rest")).AddTransition(new AnimatorTransition("Group Completion", [completion]));
        // Begins and ends at 1, so Body is back at its normal size when the clip is over.
        var swell = new AnimationCurve([new(0f, 1f), new(0.18f, 1.05f), new(0.4f, 0.98f), new(0.6f, 1f)]);
        var mark = new AnimationCurve([new(0f, 0f), new(0.3f, 1f), new(0.6f, 1f)]);
        var clip = new AnimationClip("group completion",
            [new AnimationTrack("Body", "scale.x", swell), new AnimationTrack("Body", "scale.y", swell), new AnimationTrack("Body/Complete", "canvasGroup.alpha", mark)]);
        // Plays once and returns to Rest when the clip has run through, ready for another trigger.
        layer.AddState(new AnimatorState("Group Completion", clip, loop: false))
            .AddTransition(new AnimatorTransition("Rest", exitTime: 1f));
        return controller;
    }
}
