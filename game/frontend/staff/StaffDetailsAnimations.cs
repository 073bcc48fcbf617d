/*
 * Builds two animator controllers in code, and StaffDetailsTemplate puts one on the card's content
 * and the other on the glow balls. The first is driven by StaffDetailsView's triggers, the second
 * by the trigger declared here. The upgrade clip calls StaffDetailsView methods by name at set
 * times, among them the one for the burst and the one that ends the upgrade. Tracks find their
 * targets by object path, so an object renamed in the template must be renamed here too.
 */
using Engine.Animation;

namespace Orvia.Frontend;

/// <summary>
/// The staff details' animations: the upgrade button breathes while an upgrade is possible; an upgrade
/// pops the portrait, bursts the glow balls, turns the level and effect gold and then releases paging.
/// </summary>
public static class StaffDetailsAnimations
{
    public const string STATE_UPGRADABLE = "Upgradable";
    public const string STATE_UPGRADE = "Upgrade";
    public const string STATE_GLOW = "Glow";
    public const string TRIGGER_START_GLOW_BALLS = "StartGlowBalls";
    /// <summary>
    /// In seconds. The portrait curve's last key and the finishing event both sit at this time and
    /// move together; keep it above 0.6, where the curve's previous key lies.
    /// </summary>
    public const float UpgradeLength = 1.0f;

    public static AnimatorController CreateViewAnimator()
    {
        var controller = new AnimatorController("Staff Details")
            .AddParameter(StaffDetailsView.TRIGGER_STAFF_UPGRADABLE, AnimatorParameterType.Trigger)
            .AddParameter(StaffDetailsView.TRIGGER_STAFF_UPGRADE, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var upgradable = new AnimatorCondition(StaffDetailsView.TRIGGER_STAFF_UPGRADABLE, AnimatorConditionMode.If);
        var upgrade = new AnimatorCondition(StaffDetailsView.TRIGGER_STAFF_UPGRADE, AnimatorConditionMode.If);

        // The flat curve holds the button at scale 1, so leaving the breathing state blends back
        // to normal size.
        layer.AddState(new AnimatorState(StaffDetailsView.STATE_IDLE, Scale("idle", "Face/Upgrade Button", [new(0f, 1f), new(1f, 1f)]), loop: true))
            .AddTransition(new AnimatorTransition(STATE_UPGRADE, [upgrade]))
            .AddTransition(new AnimatorTransition(STATE_UPGRADABLE, [upgradable], duration: 0.15f));
        // First and last key are both 1, so the 1.2 second loop has no jump; the peak is 6 percent
        // larger.
        layer.AddState(new AnimatorState(STATE_UPGRADABLE, Scale("upgradable", "Face/Upgrade Button", [new(0f, 1f), new(0.6f, 1.06f), new(1.2f, 1f)]), loop: true))
            .AddTransition(new AnimatorTransition(STATE_UPGRADE, [upgrade]));
        // Both other states lead here, but this one leads only to Idle. Breathing therefore
        // resumes after an upgrade only when the upgradable trigger is set again.
        layer.AddState(new AnimatorState(STATE_UPGRADE, UpgradeClip(), loop: false))
            .AddTransition(new AnimatorTransition(StaffDetailsView.STATE_IDLE, exitTime: 1f, duration: 0.1f));
        return controller;
    }

    /// <summary>The portrait swells and settles; the hooks run along the way and the last one releases the popup.</summary>
    private static AnimationClip UpgradeClip()
    {
        var curve = new AnimationCurve([new(0f, 1f), new(0.18f, 1.18f), new(0.42f, 0.96f), new(0.6f, 1f), new(UpgradeLength, 1f)]);
        return new AnimationClip("upgrade",
            [new AnimationTrack("Face/Portrait", "scale.x", curve), new AnimationTrack("Face/Portrait", "scale.y", curve)],
            [
                new AnimationEvent(0.15f, nameof(StaffDetailsView.TriggerGlowBallsAnimation)),
                new AnimationEvent(0.35f, nameof(StaffDetailsView.ColorLevelLabel)),
                new AnimationEvent(0.45f, nameof(StaffDetailsView.ColorMultiplierLabel)),
                new AnimationEvent(UpgradeLength, nameof(StaffDetailsView.FinishUpgradeAnimation)),
            ]);
    }

    /// <summary>The balls fly out and fade; the object rests hidden-looking between bursts.</summary>
    public static AnimatorController CreateGlowAnimator()
    {
        var controller = new AnimatorController("Glow Balls").AddParameter(TRIGGER_START_GLOW_BALLS, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        var start = new AnimatorCondition(TRIGGER_START_GLOW_BALLS, AnimatorConditionMode.If);
        // Scale 0 on both axes makes the balls invisible until a burst starts.
        var rest = new AnimationCurve([new(0f, 0f), new(0.1f, 0f)]);
        layer.AddState(new AnimatorState("Rest", new AnimationClip("rest", [new AnimationTrack("", "scale.x", rest), new AnimationTrack("", "scale.y", rest)]), loop: true))
            .AddTransition(new AnimatorTransition(STATE_GLOW, [start]));
        // Scaling the parent also moves its children: a ball 100 units from the centre travels
        // from 20 to 125 and then 150 units out while it grows.
        var burst = new AnimationCurve([new(0f, 0.2f), new(0.5f, 1.25f), new(0.8f, 1.5f)]);
        var tracks = new List<AnimationTrack> { new("", "scale.x", burst), new("", "scale.y", burst) };
        var fade = new AnimationCurve([new(0f, 1f), new(0.45f, 0.9f), new(0.8f, 0f)]);
        // The names must match the eight children, Ball 1 to Ball 8, that
        // StaffDetailsTemplate.Glow creates.
        for (var i = 1; i <= 8; i++) tracks.Add(new AnimationTrack($"Ball {i}", "alpha", fade));
        layer.AddState(new AnimatorState(STATE_GLOW, new AnimationClip("glow", tracks), loop: false))
            .AddTransition(new AnimatorTransition("Rest", exitTime: 1f))
            .AddTransition(new AnimatorTransition(STATE_GLOW, [start], canTransitionToSelf: true));
        return controller;
    }

    private static AnimationClip Scale(string name, string path, Keyframe[] keys)
    {
        var curve = new AnimationCurve(keys);
        return new AnimationClip(name, [new AnimationTrack(path, "scale.x", curve), new AnimationTrack(path, "scale.y", curve)]);
    }
}
