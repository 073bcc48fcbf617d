using Orvia.Economy;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

/// <summary>
/// The reward handler fixture with a record, in order, of the aircraft, staff and draw handlers'
/// messages, the gachapon store emptied, and helpers that grant as the game's callers do.
/// </summary>
public class CardRewardFixture : RewardHandlerFixture
{
    private static readonly string[] CardMessages =
    [
        AircraftAwardableHandler.MESSAGE_AIRCRAFT_UNLOCKED,
        AircraftController.MESSAGE_AIRCRAFT_LEVELS_INCREASED.originalString,
        AircraftController.MESSAGE_AIRCRAFT_RANK_UPGRADED.originalString,
        AircraftAwardableHandler.MESSAGE_AIRCRAFT_VARIANTION_UPGRADED,
        AircraftAwardableHandler.MESSAGE_AIRCRAFT_AWARDED,
        StaffCardAwardableHandler.MESSAGE_STAFF_UNLOCKED,
        GachaponAwardableHandler.MESSAGE_GACHAPON_EXPANDED,
    ];

    private readonly IMessageObserver observer = new Token();

    protected List<(string Name, SmartDictionary Parameters)> HandlerSent { get; } = [];

    public CardRewardFixture()
    {
        GachaponData.instance.gachapons = [];
        foreach (var name in CardMessages)
        {
            var captured = name;
            Messenger.RegisterObserver(name, observer, parameters => HandlerSent.Add((captured, parameters)));
        }
    }

    protected IEnumerable<string> SentNames => HandlerSent.Select(m => m.Name);

    /// <summary>Expands once and grants the materialised list, as the game's callers do.</summary>
    protected List<Awardable> ExpandAndGrant(params Awardable[] items)
    {
        var expanded = Awarder.Expand(items).ToList();
        Awarder.Award(expanded, "test", "test", "tx");
        return expanded;
    }

    protected void Grant(Awardable item) => Award(item);

    protected ScriptedGachaponSystem AddGachaponSystem(params int[] starConversion)
    {
        var system = Scope.Add<ScriptedGachaponSystem>();
        system.StarConversion.AddRange(starConversion);
        return system;
    }

    public override void Dispose()
    {
        Messenger.RemoveObserver(observer);
        GachaponData.instance.gachapons = [];
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class Token : IMessageObserver;
}
