/*
 * Creates the screen's object tree in code and connects it to SpinWheel. Register makes the disc's
 * angle animatable and names Build as the screen's template. Build places the parts, fills
 * SpinWheel's fields, hooks the buttons to its methods, and attaches the spin animator last. The
 * two animator builders are tied to the screen and its segments by strings: parameter names, the
 * wheel's path and the method names in clip events. Segment index, rotation entry and "Spin i"
 * state must agree, since the screen passes just a number to the animator.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds the prize wheel screen, the template of "screen_spin_wheel": a festive backdrop, the two
/// timers, the wheel with its rim lights and pointer, the spin counter, the spin and fresh-wheel
/// buttons, the no-ads offer, and the reveal of a won prize. The spin animator turns the wheel to the
/// segment its "Index" names and calls the screen back from its clips.
/// </summary>
public static class SpinWheelTemplate
{
    public const string EntityID = UIConstants.screen_spin_wheel;
    /// <summary>
    /// The spin clips find the disc by this path, so it must match the object names "Wheel Area"
    /// and "Wheel" given in Build.
    /// </summary>
    public const string WheelPath = "Wheel Area/Wheel";
    public const string AngleProperty = "wheel.angle";
    public const float WheelSize = 430f;
    /// <summary>
    /// Sets the last key, the FinishedAnim event and the length of each spin clip, so the three
    /// stay together when it changes.
    /// </summary>
    public const float SpinSeconds = 4.2f;
    /// <summary>
    /// Makes 1800 degrees of full turns, to which StopAngle adds part of another. If a segment
    /// spans 45 degrees, segment 0 stops at 1800 + 337.5 = 2137.5 and segment 7 at 1800 + 22.5 =
    /// 1822.5.
    /// </summary>
    public const int Turns = 5;
    public const int LightCount = 16;

    public static readonly Color SkyTop = Hex("#3A1C71"), SkyBottom = Hex("#D76D77");
    public static readonly Color Card = Hex("#2A1650CC"), Ink = Hex("#FFFFFF"), Muted = Hex("#E9D8FF");
    public static readonly Color Gold = Hex("#FFC93C"), GoldDeep = Hex("#C77800");
    public static readonly Color SpinGreen = Hex("#2FB36B"), SpinGreenLight = Hex("#5BE08F"), RefreshBlue = Hex("#1C7ED6"), NoAdsPurple = Hex("#5F3DC4");

    public static void Register(TemplateRegistry templates)
    {
        // Lets clips drive the disc's angle by name: a target with a WheelDisc yields a setter,
        // one without yields null. The spin clips' tracks refer to this property, so it is
        // registered along with the template.
        AnimationProperties.Register(AngleProperty, target => target.GetComponent<WheelDisc>() is { } disc ? value => disc.angle = value : null);
        templates.Register(UITemplatePath.Of(EntityID), Build);
    }

    /// <summary>The turn at which segment <paramref name="index"/> stops centred under the pointer, after the full turns.</summary>
    public static float StopAngle(int index) => 360f * Turns + (360f - (index + 0.5f) * WheelDisc.SegmentDegrees);

    public static SceneObject Build()
    {
        var root = UIObject.Create("Spin Wheel Screen");
        // Kept inactive during construction and switched on as the last step, once SpinWheel's
        // fields and the animator are in place. Activated sooner, the screen could start with
        // missing references.
        root.SetActive(false);
        root.RequireRectTransform().Stretch();
        var screen = root.AddComponent<SpinWheel>();
        screen.registerBackAction = true;
        screen.backAction = UIEntityView.BackAction.custom;

        VerticalGradient(Stretch("Sky", root), SkyBottom, SkyTop);
        screen.backgroundImage = Panel(Stretch("Background", root), Color.Clear);
        // Soft sunburst rays behind the wheel.
        var rays = Place("Rays", root, 0, 110, 620, 620);
        // A disc without segments serves as decoration here, and it gives up raycasts so that it
        // takes no taps from the controls.
        rays.AddComponent<WheelDisc>().segments = [];
        rays.GetComponent<WheelDisc>()!.rim = Hex("#FFFFFF14");
        rays.GetComponent<WheelDisc>()!.rimShade = Hex("#FFFFFF0A");
        rays.GetComponent<WheelDisc>()!.divider = Color.Clear;
        rays.GetComponent<WheelDisc>()!.RaycastTarget = false;
        screen.ductImage = Panel(Place("Duct", root, 0, 0, 540, 8), Hex("#FFFFFF22"));

        var close = Place("Close", root, 230, 24, 56, 56);
        Panel(close, Hex("#00000040"), 28).RaycastTarget = true;
        Text(Stretch("Label", close), "X", GameFonts.Title, 26, Ink, bold: true);
        close.AddComponent<Button>().OnClick.AddListener(screen.Despawn);

        ShadowedText(root, "Title", 28, 400, 52, Loc("wheel/title"), GameFonts.Title, 40, Gold, Hex("#00000066"));

        // The two timers.
        var timers = Place("Timers", root, 0, 84, 480, 74);
        Panel(timers, Card, 22);
        var wheelTimer = Place("Wheel Timer", timers, 0, 6, 460, 30);
        screen.wheelRefreshTimeLabel = Text(wheelTimer, "", GameFonts.Body, 19, Ink, bold: true);
        var spinTimer = Place("Spin Timer", timers, 0, 38, 460, 30);
        screen.nextInTime = Text(spinTimer, "", GameFonts.Body, 17, Muted);
        screen.disableSpinTimerObj = [spinTimer];

        // The wheel: its lights, the disc with the segments, the hub and the pointer.
        var area = Place("Wheel Area", root, 0, 166, WheelSize + 40, WheelSize + 40);
        var halo = Place("Halo", area, 0, 0, WheelSize + 40, WheelSize + 40);
        var haloDisc = halo.AddComponent<WheelDisc>();
        haloDisc.rim = Hex("#00000040");
        haloDisc.rimShade = Hex("#00000020");
        haloDisc.divider = Color.Clear;
        haloDisc.RaycastTarget = false;
        var wheelObj = Place("Wheel", area, 0, 20, WheelSize, WheelSize);
        var disc = wheelObj.AddComponent<WheelDisc>();
        disc.RaycastTarget = false;
        screen.wheel = disc;
        // Each segment goes into the screen's list and the disc's list in the same order.
        // CreateSpinAnimator makes its states with the same count of 8, so both loops must change
        // together.
        for (var i = 0; i < 8; i++)
        {
            var entry = Segment(wheelObj, i);
            screen.wheelParts.Add(entry);
            disc.segments.Add(entry);
        }
        var lights = area.AddComponent<WheelLights>();
        lights.screen = screen;
        for (var i = 0; i < LightCount; i++)
        {
            // The 16 bulbs stand 22.5 degrees apart on a circle of radius 215 × 0.905, about
            // 194.6. With sine for X and cosine for Y, bulb 0 is at (0, 194.6) and bulb 4 at
            // (194.6, 0).
            var a = i * MathF.PI * 2f / LightCount;
            var r = WheelSize / 2f * 0.905f;
            var bulb = UIObject.Create($"Light {i}", area);
            var rect = bulb.RequireRectTransform();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(14, 14);
            rect.AnchoredPosition = new Vector2(MathF.Sin(a) * r, MathF.Cos(a) * r);
            lights.bulbs.Add(Panel(bulb, Color.White, 7));
        }
        var hub = Place("Hub", area, 0, (WheelSize + 40) / 2 - 34, 68, 68);
        Panel(hub, GoldDeep, 34);
        Panel(Place("Hub Face", hub, 0, 6, 56, 56), Gold, 28);
        Panel(Place("Hub Shine", hub, -6, 14, 22, 12), Hex("#FFFFFF88"), 6);
        var pointer = Place("Pointer", area, 0, -6, 64, 76);
        var pointerShape = pointer.AddComponent<WheelPointer>();
        pointerShape.RaycastTarget = false;

        // The counter and the buttons, all above the bottom bar that stays over the screen.
        var counter = Place("Spins", root, 0, 640, 300, 38);
        Panel(counter, Hex("#00000033"), 20);
        screen.spinsAvailable = Text(Stretch("Label", counter), "", GameFonts.Title, 22, Ink, bold: true);

        var spin = Place("Spin Button", root, 0, 688, 340, 92);
        Panel(Place("Shade", spin, 0, 6, 340, 92), Hex("#1B6B41"), 46);
        var spinFace = Panel(Place("Face", spin, 0, 0, 340, 86), SpinGreen, 43);
        spinFace.RaycastTarget = true;
        Panel(Place("Highlight", spin, 0, 6, 280, 22), Hex("#FFFFFF30"), 11);
        screen.adButton = spin.AddComponent<Button>();
        screen.adButton.TargetGraphic = spinFace;
        screen.adButton.OnClick.AddListener(screen.WatchAdSpin);
        var adIcon = Place("Video Icon", spin, -110, 18, 56, 50);
        adIcon.AddComponent<Image>().Sprite = BoostScreenIcons.Play;
        adIcon.GetComponent<Image>()!.PreserveAspect = true;
        adIcon.GetComponent<Image>()!.RaycastTarget = false;
        screen.adIcon = adIcon;
        // Starts at the offset used beside a visible video mark; RefreshLabels later sets it to
        // that value or to 0.
        var caption = Text(Place("Label", spin, screen.spinCaptionShiftWithAdIcon, 0, 240, 86), Loc("wheel/spin"), GameFonts.Title, 38, Ink, bold: true);
        screen.spinCaption = caption.SceneObject.RequireRectTransform();

        var refresh = Place("Refresh Button", root, -120, 794, 220, 64);
        var refreshFace = Panel(refresh, RefreshBlue, 32);
        refreshFace.RaycastTarget = true;
        screen.refreshButton = refresh.AddComponent<Button>();
        screen.refreshButton.TargetGraphic = refreshFace;
        screen.refreshButton.OnClick.AddListener(screen.ConfirmRefreshPurchase);
        Text(Place("Label", refresh, -44, 0, 120, 64), Loc("wheel/refresh"), GameFonts.Title, 17, Ink, bold: true);
        var costHolder = Place("Cost", refresh, 56, 12, 96, 40);
        var ticket = CostTicket.Create(costHolder, 96, 40);
        ticket.SceneObject.RequireRectTransform().Stretch();
        // The ticket serves as a price display, so its own button is disabled and the purchase is
        // left to the refresh button around it.
        if (ticket.button is not null) ticket.button.Interactable = false;
        screen.refreshCostView = ticket;

        var noAds = Place("No Ads Button", root, 130, 794, 200, 64);
        var noAdsFace = Panel(noAds, NoAdsPurple, 32);
        noAdsFace.RaycastTarget = true;
        screen.noAdsButton = noAds.AddComponent<Button>();
        screen.noAdsButton.TargetGraphic = noAdsFace;
        screen.noAdsButton.OnClick.AddListener(screen.NoAdsButtonClick);
        Text(Stretch("Label", noAds), Loc("wheel/noAds"), GameFonts.Title, 20, Ink, bold: true);

        RewardSequence(root, screen);

        screen.spinAnimator = root.AddComponent<Animator>();
        // The animator sits on the root beside SpinWheel: WheelPath is written from the root down,
        // and the clip events name methods of that component.
        screen.spinAnimator.Controller = CreateSpinAnimator();
        root.SetActive(true);
        return root;
    }

    private static SpinWheelRewardEntry Segment(SceneObject wheel, int index)
    {
        var obj = UIObject.Create($"Segment {index}", wheel);
        var rect = obj.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(84, 84);
        var entry = obj.AddComponent<SpinWheelRewardEntry>();
        var unclaimed = Place("Unclaimed", obj, 0, 0, 84, 84);
        var iconObj = Place("Icon", unclaimed, 0, 2, 54, 54);
        entry.icon = iconObj.AddComponent<Image>();
        entry.icon.PreserveAspect = true;
        entry.icon.RaycastTarget = false;
        entry.quantity = ShadowedText(unclaimed, "Quantity", 54, 84, 28, "", GameFonts.Title, 21, Ink, Hex("#000000B8"));
        // The shadow label is looked up by object name because the call above hands back one
        // label. First throws when no name matches, so renaming "Quantity" means changing this
        // string too. Initialize writes the amount to both labels.
        entry.quantityShadow = unclaimed.GetComponentsInChildren<Label>(includeInactive: true).First(l => l.SceneObject.Name == "Quantity Shadow");
        var claimed = Place("Claimed", obj, 0, 14, 56, 56);
        Panel(claimed, Hex("#FFFFFF22"), 28);
        Text(Stretch("Check", claimed), "✓", GameFonts.Title, 38, Hex("#8CE99A"), bold: true);
        entry.unclaimedObjs = [unclaimed];
        entry.claimedObjs = [claimed];
        claimed.SetActive(false);
        entry.animator = obj.AddComponent<Animator>();
        entry.animator.Controller = CreateSegmentAnimator();
        return entry;
    }

    private static void RewardSequence(SceneObject root, SpinWheel screen)
    {
        var sequence = Stretch("Reward Sequence", root);
        // The full-screen panel takes raycasts, so taps do not reach the buttons beneath it while
        // the reveal is open.
        Panel(sequence, Hex("#0B0620CC")).RaycastTarget = true;
        var card = Place("Card", sequence, 0, 230, 420, 440);
        Panel(card, Hex("#3B1F7A"), 36);
        Panel(Place("Card Top", card, 0, 0, 420, 120), Hex("#5B2FB0"), 36);
        Panel(Place("Card Top Edge", card, 0, 84, 420, 36), Hex("#5B2FB0"));
        ShadowedText(card, "Title", 24, 400, 60, Loc("wheel/youWon"), GameFonts.Title, 42, Gold, Hex("#00000066"));
        var glow = Place("Glow", card, 0, 100, 200, 200);
        Panel(glow, Hex("#FFC93C33"), 100);
        var icon = Place("Icon", card, 0, 120, 160, 160);
        screen.rewardWidgetIcon = icon.AddComponent<Image>();
        screen.rewardWidgetIcon.PreserveAspect = true;
        screen.rewardWidgetIcon.RaycastTarget = false;
        // Shares its place and size with the other icon; PrepareRewardSequence keeps one of the
        // two active.
        var staffIcon = Place("Staff Icon", card, 0, 120, 160, 160);
        screen.rewardWidgetStaffIcon = staffIcon.AddComponent<Image>();
        screen.rewardWidgetStaffIcon.PreserveAspect = true;
        screen.rewardWidgetStaffIcon.RaycastTarget = false;
        screen.xLargeWidget = Text(Place("Amount", card, 0, 284, 400, 50), "", GameFonts.Title, 40, Ink, bold: true);
        screen.rewardWidgetName = Text(Place("Name", card, 0, 330, 400, 30), "", GameFonts.Body, 22, Muted);
        var collect = Place("Collect Button", card, 0, 368, 260, 60);
        var face = Panel(collect, SpinGreen, 30);
        face.RaycastTarget = true;
        var button = collect.AddComponent<Button>();
        button.TargetGraphic = face;
        // This button is what ends a spin: until CloseRewardSequence clears isSpinning, the screen
        // can be neither closed, spun nor reset.
        button.OnClick.AddListener(screen.CloseRewardSequence);
        Text(Stretch("Label", collect), Loc("wheel/collect"), GameFonts.Title, 26, Ink, bold: true);
        screen.rewardSequenceObj = sequence;
        sequence.SetActive(false);
    }

    /// <summary>
    /// Idle waits for "Index"; each "Spin i" clip eases the wheel to segment i, calling AnimStarted at
    /// its start and FinishedAnim at its end; "RewardSequence" then opens the reveal and returns to Idle.
    /// </summary>
    public static AnimatorController CreateSpinAnimator()
    {
        // With Index at -1 none of the conditions on "Idle" holds, so the wheel waits until Spin
        // writes a number from 0 to 7.
        var controller = new AnimatorController("Spin Wheel")
            .AddParameter(SpinWheel.PARAM_INDEX, AnimatorParameterType.Int, -1f)
            .AddParameter(SpinWheel.TRIGGER_REWARD_SEQUENCE, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var idle = layer.AddState(new AnimatorState("Idle", null, loop: true));
        for (var i = 0; i < 8; i++)
        {
            idle.AddTransition(new AnimatorTransition($"Spin {i}", [new AnimatorCondition(SpinWheel.PARAM_INDEX, AnimatorConditionMode.Equals, i)]));
            var keys = new List<Keyframe>();
            const int samples = 24;
            for (var k = 0; k <= samples; k++)
            {
                var t = (float)k / samples;
                // The wheel starts fast and slows to a stop: at t = 0.5 eased is 1 - 0.125 =
                // 0.875, so 87.5 percent of the angle is covered after 2.1 seconds. The first key
                // is 0, so each spin starts from angle 0 wherever the last one stopped.
                var eased = 1f - MathF.Pow(1f - t, 3f);
                keys.Add(new Keyframe(t * SpinSeconds, eased * StopAngle(i)));
            }
            // AnimStarted fires at 0.02 seconds, long before the animator can return to "Idle",
            // and FinishedAnim falls on the last key, when the disc has reached its stop angle.
            // Using nameof keeps the event names right if the methods are renamed.
            var clip = new AnimationClip($"spin {i}", [new AnimationTrack(WheelPath, AngleProperty, new AnimationCurve(keys))],
                [new AnimationEvent(0.02f, nameof(SpinWheel.AnimStarted)), new AnimationEvent(SpinSeconds, nameof(SpinWheel.FinishedAnim))], SpinSeconds);
            // The state does not loop, and its one way out is the trigger set by FinishedAnim;
            // without that event the reveal would not open.
            layer.AddState(new AnimatorState($"Spin {i}", clip, loop: false))
                .AddTransition(new AnimatorTransition("Reveal", [new AnimatorCondition(SpinWheel.TRIGGER_REWARD_SEQUENCE, AnimatorConditionMode.If)]));
        }
        // This clip moves nothing: it is a pause of half a second between the stop and the panel,
        // in which the won segment's pulse can be seen. The return to "Idle" needs no condition,
        // and Index is already -1 by then.
        var reveal = new AnimationClip("reveal", [], [new AnimationEvent(0.5f, nameof(SpinWheel.StartRewardSequence))], 0.6f);
        layer.AddState(new AnimatorState("Reveal", reveal, loop: false))
            .AddTransition(new AnimatorTransition("Idle", null, exitTime: 1f));
        return controller;
    }

    /// <summary>A won segment pulses ("Reward"), a claimed one slams its check mark down ("Check").</summary>
    public static AnimatorController CreateSegmentAnimator()
    {
        var controller = new AnimatorController("Wheel Segment")
            .AddParameter(SpinWheelRewardEntry.TRIGGER_REWARD, AnimatorParameterType.Trigger)
            .AddParameter(SpinWheelRewardEntry.TRIGGER_CHECK, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        layer.AddState(new AnimatorState("Idle", null, loop: true))
            .AddTransition(new AnimatorTransition("Reward", [new AnimatorCondition(SpinWheelRewardEntry.TRIGGER_REWARD, AnimatorConditionMode.If)]))
            .AddTransition(new AnimatorTransition("Check", [new AnimatorCondition(SpinWheelRewardEntry.TRIGGER_CHECK, AnimatorConditionMode.If)]));
        // The pulse runs for 1 second, but the reveal opens about halfway through it, so collect
        // can be pressed in mid-pulse. The direct transition to "Check" serves that case;
        // otherwise the state returns to "Idle" at its end.
        layer.AddState(new AnimatorState("Reward", Scale("reward", [new(0f, 1f), new(0.25f, 1.35f), new(0.5f, 1f), new(0.75f, 1.3f), new(1f, 1f)],
                [new AnimationEvent(1f, nameof(SpinWheelRewardEntry.EndAnim))]), loop: false))
            .AddTransition(new AnimatorTransition("Check", [new AnimatorCondition(SpinWheelRewardEntry.TRIGGER_CHECK, AnimatorConditionMode.If)]))
            .AddTransition(new AnimatorTransition("Idle", null, exitTime: 1f));
        // Shrinks from 1.8 times the size to 0.9 and settles at 1. TurnOffAnimator fires on that
        // last key, so the segment comes to rest at its normal size.
        layer.AddState(new AnimatorState("Check", Scale("check", [new(0f, 1.8f), new(0.18f, 0.9f), new(0.3f, 1f)],
                [new AnimationEvent(0.3f, nameof(SpinWheelRewardEntry.TurnOffAnimator))]), loop: false))
            .AddTransition(new AnimatorTransition("Idle", null, exitTime: 1f));
        return controller;
    }

    private static AnimationClip Scale(string name, Keyframe[] keys, AnimationEvent[] events)
    {
        // Both axes share one curve, so the segment keeps its proportions while it scales.
        var curve = new AnimationCurve(keys);
        return new AnimationClip(name, [new AnimationTrack("", "scale.x", curve), new AnimationTrack("", "scale.y", curve)], events);
    }

    private static string Loc(string key) => LocalizationSystem.localizer.Localize(key);
}
