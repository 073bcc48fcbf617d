/*
 * Holds the look of one wheel segment: its icon and amount, its background colour, and which of
 * two object groups is active. SpinWheel calls Initialize with the award first and SetAsClaimed
 * with the stored state after it; StartRewardAnim and StartCheckSlam later play the win and the
 * check mark. Those two switch the animator on, and the clips call EndAnim and TurnOffAnimator as
 * they finish.
 */
using System.Globalization;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// One segment of the prize wheel: the reward's icon and amount on the segment, painted in the reward's
/// colour while it can still be won and in slate once it has been.
/// </summary>
public class SpinWheelRewardEntry : BaseBehaviour
{
    public const string TRIGGER_CHECK = "Check";
    public const string TRIGGER_REWARD = "Reward";
    public static readonly Color Claimed = Hex("#31303B");

    public List<SceneObject> unclaimedObjs = [];
    public List<SceneObject> claimedObjs = [];
    public Animator? animator;
    public Image? icon;
    public Label? quantity, quantityShadow;
    public Awardable award;

    /// <summary>The segment's background on the wheel, which the disc paints.</summary>
    public Color background = Color.White;

    public void Initialize(Awardable item)
    {
        award = item;
        if (icon is not null) icon.Sprite = CurrencyIcons.ForReward(item, 48f);
        if (quantity is not null) quantity.Text = QuantityText(item);
        if (quantityShadow is not null) quantityShadow.Text = QuantityText(item);
        // A trigger left over from the previous wheel would otherwise start its animation on the
        // new prize.
        animator?.ResetTrigger(TRIGGER_CHECK);
        animator?.ResetTrigger(TRIGGER_REWARD);
        ShowClaimed(false);
        var (back, text) = Colours(item);
        background = back;
        if (quantity is not null) quantity.Color = text;
        if (animator is not null) animator.Enabled = true;
    }

    /// <summary>The segment colours by reward: staff cards, items, then the currencies by their bare name.</summary>
    public static (Color background, Color text) Colours(Awardable item)
    {
        var kind = item.kind?.originalString;
        if (kind == nameof(AwardableKind.staffCard)) return (Hex("#DF71F5"), Color.White);
        if (kind == nameof(AwardableKind.inventoryItem)) return (Hex("#FA935A"), Color.White);
        if (kind != nameof(AwardableKind.currency)) return (Color.White, Color.White);
        var currency = item[0] ?? string.Empty;
        // A per-airport key ("cash@airport") counts by its bare currency.
        var at = currency.IndexOf('@');
        // In "cash@airport" the sign is at index 4, so the first four characters remain; without a
        // sign IndexOf gives -1 and the key stays whole. The match below is case-sensitive, and
        // unknown names get white.
        if (at >= 0) currency = currency[..at];
        return currency switch
        {
            "cash" => (Hex("#6DD67C"), Hex("#C0FFB0")),
            "diamonds" => (Hex("#56D4FE"), Hex("#A9EFFF")),
            "upgrade" => (Hex("#FCCF52"), Hex("#F6E881")),
            "customer" => (Hex("#8C61E8"), Hex("#FFFFFF")),
            _ => (Color.White, Color.White),
        };
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives "×2" and 3.5 gives "×4". No group separator is
    /// written: 1500 gives "×1500".
    /// </summary>
    public static string QuantityText(Awardable item) =>
        "×" + Math.Round(item.quantity, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture);

    public void SetAsClaimed(bool isClaimed)
    {
        // Switched off so that the state appears at once, without animation. Unclaiming takes its
        // colour from the stored award, so Initialize must have run before.
        if (animator is not null) animator.Enabled = false;
        ShowClaimed(isClaimed);
        if (isClaimed) background = Claimed;
        else background = Colours(award).background;
    }

    public void StartRewardAnim()
    {
        if (animator is null) return;
        animator.Enabled = true;
        animator.SetTrigger(TRIGGER_REWARD);
    }

    public void StartCheckSlam()
    {
        // Colour and objects change ahead of the animator check, so a segment without an animator
        // still ends up claimed.
        background = Claimed;
        ShowClaimed(true);
        if (animator is null) return;
        animator.Enabled = true;
        animator.SetTrigger(TRIGGER_CHECK);
    }

    /// <summary>
    /// Called at the end of the pulse clip, so that a trigger still set cannot start the pulse
    /// again from "Idle".
    /// </summary>
    public void EndAnim() => animator?.ResetTrigger(TRIGGER_REWARD);

    public void TurnOffAnimator()
    {
        if (animator is not null) animator.Enabled = false;
    }

    private void ShowClaimed(bool isClaimed)
    {
        foreach (var obj in claimedObjs) obj.SetActive(isClaimed);
        foreach (var obj in unclaimedObjs) obj.SetActive(!isClaimed);
    }
}
