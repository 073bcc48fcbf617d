using Engine.Scenes;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The base row of the event leaderboard and milestone lists: a title, a placement, a background that
/// lights up once the row is complete, and one reward widget per reward.
/// </summary>
public class RankBaseEntry : BaseBehaviour
{
    public const string ARG_AIRPORT_ID = "airportID";
    public const string ARG_DISABLE_DEEP_LINKS = "disableDeepLinks";

    /// <summary>The answer when the pull has no model or no stack names a tier.</summary>
    public const int DefaultGuaranteePulls = 420;

    public Label? titleLabel, placementLabel;
    public GradientImage? entryBackground;
    public SceneObject? rewardContainer;

    /// <summary>The reward widget template: builds a widget for the awardable, with the detail title its pull contents show.</summary>
    public Func<Awardable, string, SceneObject>? rewardWidget;

    public HashedString? airportID;
    public bool disableDeepLinks;
    public NumberReplacer numbers = new();
    public TextReplacer replacer = new();

    public virtual void Initialize(SmartDictionary args)
    {
        airportID = args.GetValue<HashedString?>(ARG_AIRPORT_ID, null);
        disableDeepLinks = args.GetValue(ARG_DISABLE_DEEP_LINKS, false);
    }

    /// <summary>A complete row turns green; an incomplete one keeps its look.</summary>
    public virtual void ViewComplete(bool isComplete)
    {
        if (!isComplete || entryBackground is null) return;
        entryBackground.SetMaterialProperties(0f, 1f, 1.6f);
        entryBackground.Color = OrviaUITools.ParseColor("#93FF92");
    }

    public virtual void ShowTooltip()
    {
    }

    /// <summary>
    /// Adds a reward widget under the reward container. With deep links off, an aircraft or staff card
    /// widget takes no taps, so it cannot lead away from the list.
    /// </summary>
    public SceneObject? InitializeReward(Awardable awardable)
    {
        if (rewardWidget is null || rewardContainer is null) return null;
        var widget = rewardWidget(awardable, titleLabel?.Text ?? string.Empty);
        widget.SetParent(rewardContainer, keepWorldPosition: false);
        if (disableDeepLinks && (awardable.kind == "aircraft" || awardable.kind == "staffCard"))
        {
            var group = widget.GetComponent<CanvasGroup>() ?? widget.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }

        return widget;
    }

    /// <summary>The best tier a pull of that gachapon guarantees at the current airport's rank, with that stack's pulls.</summary>
    public static (string rarity, int pulls) GetGuaranteedRarityFromPull(HashedString? gachaID)
    {
        if (gachaID is null || !GachaponData.instance.gachapons.TryGetValue(gachaID, out var model)) return (nameof(TerminalTier.common), DefaultGuaranteePulls);
        var data = new TerminalGachaponPullData { rank = GameState.current.currentAirport?.rank ?? 0, model = model };
        var stacks = GachaponSystem.exists ? GachaponSystem.instance!.GetValidGachaponStackData(model, data) : [];
        return HighestTier(stacks);
    }

    /// <summary>The stack whose tier is strictly the highest, first come first kept; ("any", 420) when none beats "any".</summary>
    public static (string rarity, int pulls) HighestTier(IEnumerable<GachaponStackData> stacks)
    {
        var best = TerminalTier.any;
        var pulls = DefaultGuaranteePulls;
        foreach (var stack in stacks)
        {
            if (!Enum.TryParse<TerminalTier>(stack.tier?.originalString, ignoreCase: false, out var tier) || tier <= best) continue;
            best = tier;
            pulls = stack.stackPulls;
        }

        return (best.ToString(), pulls);
    }
}
