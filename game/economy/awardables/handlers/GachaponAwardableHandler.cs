using Engine.Diagnostics;
using Vantor;

namespace Orvia.Economy;

/// <summary>
/// A gachapon draw: the one component names the gachapon and the quantity is the number of pulls.
/// It stands for the items drawn, so it is expanded before it is granted; each read of the expansion
/// draws again. Without a game draw system in the scene a draw cannot be made and is reported.
/// </summary>
public class GachaponAwardableHandler : TerminalAwardableHandler
{
    public const string MESSAGE_GACHAPON_EXPANDED = "gachaponExpanded";
    public const string PARAM_GACHAPON_ORIGIN = "gachaponOrigin";
    public const string PARAM_GACHAPON_QUANTITY = "gachaponQuantity";

    private const string DirectAwardReason = "Unknown";

    /// <summary>Draws whose prizes hold draws, one inside the other, beyond which a draw grants nothing.</summary>
    public const int MaxNestedDraws = 8;

    // The draws of this handler whose prizes are being expanded now; a gachapon whose prizes draw
    // it again (downloaded data can say so) would otherwise nest without end.
    private int nestedDraws;

    public GachaponAwardableHandler() : this(AwardableKind.gachaponPull)
    {
    }

    protected GachaponAwardableHandler(AwardableKind kind) : base(kind)
    {
    }

    /// <summary>The class name that begins this handler's log lines and names it as a grant's source.</summary>
    protected virtual string HandlerName => nameof(GachaponAwardableHandler);

    /// <summary>What the warning of a direct grant calls the item.</summary>
    protected virtual string ItemName => "gachapon";

    public override bool IsExpandable(Awardable item) => true;

    public override IEnumerable<Awardable> Expand(Awardable item)
    {
        var count = item.components?.Length ?? 0;
        if (count != 1)
        {
            Log.Error($"[{HandlerName}] Awardable had {count}, expected 1");
            yield break;
        }
        var gachaponID = item.components![0];
        var system = OrviaGachaponSystem.instance;
        if (system is null)
        {
            Log.Error($"[{HandlerName}] There is no gachapon system to draw \"{gachaponID}\": {item} grants nothing");
            yield break;
        }
        if (nestedDraws >= MaxNestedDraws)
        {
            Log.Error($"[{HandlerName}] The draw of \"{gachaponID}\" lies {nestedDraws} draws deep inside other draws' prizes: {item} grants nothing");
            yield break;
        }
        AnnounceExpansion(item);

        var context = CreatePullContext(gachaponID);
        var sourceItems = context.model is null ? null : system.GetSourceItemsFromGachapon(gachaponID, context);
        if (sourceItems is not { Count: > 0 })
        {
            Log.Error($"[{HandlerName}] Unknown gachapon \"{gachaponID}\"");
            yield break;
        }
        // The whole draw first: a prize may itself be a draw, which the awarder expands as it
        // reads it, and two draws must not run interleaved on the one draw system.
        var drawnItems = Pull(system, context, (int)item.quantity).ToList();
        nestedDraws++;
        try
        {
            foreach (var drawn in drawnItems)
            {
                foreach (var reward in drawn.rewards ?? [])
                    yield return reward;
            }
        }
        finally
        {
            nestedDraws--;
        }
    }

    /// <summary>A draw item reaching the grant was not expanded: it is drawn now and its prizes granted.</summary>
    public override void Award(Awardable item, AwardContext context)
    {
        Log.Warning($"[{HandlerName}] Award was invoked on a {ItemName} item. Did you forget to Expand your rewards before awarding them?");
        var prizes = Expand(item).ToList();
        var awarder = OrviaRewardSystem.Awarder;
        if (awarder is null)
        {
            Log.Error($"[{HandlerName}] Could not grant the draw of {item}: there is no awarder");
            return;
        }
        awarder.Award(prizes, DirectAwardReason, HandlerName, Guid.NewGuid().ToString());
    }

    public override double GetAmountOwned(Awardable item) => 0;

    protected virtual void AnnounceExpansion(Awardable item)
    {
        Messenger.Dispatch(MESSAGE_GACHAPON_EXPANDED, new SmartDictionary
        {
            [PARAM_GACHAPON_ORIGIN] = item.origin,
            [PARAM_GACHAPON_QUANTITY] = item.quantity,
        });
        Log.Info("Gachapon Pull! Where did you come from?");
    }

    protected virtual IEnumerable<GachaponItem> Pull(OrviaGachaponSystem system, TerminalGachaponPullData context, int pulls) =>
        system.PullFromGachaponModel(context, pulls);

    /// <summary>A pull context at the player's rank for the gachapon of that id (none when the data does not hold it).</summary>
    protected static TerminalGachaponPullData CreatePullContext(HashedString? gachaponID) => new()
    {
        rank = GameState.current.playerRank,
        model = gachaponID is null ? null : GachaponData.instance.gachapons.GetValueOrDefault(gachaponID),
    };
}
