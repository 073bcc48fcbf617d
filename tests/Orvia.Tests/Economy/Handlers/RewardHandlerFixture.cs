/*
 * Sets up the shared world for the reward handler tests and puts the global state back afterwards.
 * The constructor marks the application as running, installs the variables, plays the airport,
 * then starts listening for the handlers' messages. Tests grant through Award, read the results
 * from Wallet, and find what was sent in Dispatched. The running flag, variable service and
 * messenger are process-wide, so Dispose has to undo what would leak into the next test.
 */
using Engine.Device;
using Orvia.Economy;
using Orvia.Tests.Simulation.Airport;
using Vantor;

namespace Orvia.Tests.Economy.Handlers;

/// <summary>
/// The game's awarder with its imported handlers, a running game whose current airport "test" has one
/// automated facility making 1 cash every 2 seconds and a customer capacity of 500, tunable remote
/// variables, and a record of the handlers' messages.
/// </summary>
public class RewardHandlerFixture : AirportFixture
{
    public const string CustomMessageA = "rewardMessageA";
    public const string CustomMessageB = "rewardMessageB";

    private static readonly string[] HandlerMessages =
    [
        AdRemoverAwardableHandler.MESSAGE_AD_REMOVER_STATE_CHANGED,
        VaultCapacityAwardableHandler.MESSAGE_VAULT_CAPACITY_CHANGED,
        LockedContentSystem.MESSAGE_REQUEST_CONTENT_UNLOCK,
        LockedContentSystem.MESSAGE_CONTENT_STATE_CHANGED,
        CustomMessageA,
        CustomMessageB,
    ];

    /// <summary>
    /// Field initializers run before the base constructor, so this holds the value from before any
    /// setup.
    /// </summary>
    private readonly bool previousRunning = ApplicationInfo.IsRunning;
    /// <summary>
    /// A single token owns all the registrations, so one RemoveObserver call in Dispose ends them
    /// together.
    /// </summary>
    private readonly IMessageObserver observer = new Token();

    protected Dictionary<HashedString, object?> Variables { get; } = new()
    {
        ["vaultTimeMaxHours"] = 12.0,
        ["minCashAwardable"] = 0,
        ["minCustomerAwardable"] = 0,
        ["minUpgradeAwardable"] = 3,
        ["baseCustomerProductionRate"] = 0.5,
    };

    protected List<(string Name, SmartDictionary Parameters)> Dispatched { get; } = [];

    protected AirportController Airport { get; }

    protected FacilityController Producer => Airport.facilities[0];

    protected IAwarder Awarder => OrviaRewardSystem.Awarder!;

    public RewardHandlerFixture()
    {
        ApplicationInfo.IsRunning = true;
        // Installed before Play, so the values are already in place when the airport is built.
        ServiceProvider.DefaultProvider.SetService<IVariableProvider>(new OrphanVariables(Variables));
        var model = Model(Facility("a", 1));
        // Has to be written into the model before Play turns it into a controller.
        model.orphanData![AirportController.INITIAL_CUSTOMER_CAP_KEY] = 500;
        Airport = Play(model);
        Producer.isAutomated = true;
        Producer.isRunning = true;
        foreach (var name in HandlerMessages)
        {
            var captured = name;
            Messenger.RegisterObserver(name, observer, parameters => Dispatched.Add((captured, parameters)));
        }
    }

    protected IEnumerable<string> DispatchedNames => Dispatched.Select(d => d.Name);

    /// <summary>
    /// Called without components, this passes an empty array, not null; the origin is null.
    /// </summary>
    protected static Awardable Item(string kind, double quantity, params string?[]? components) => new(kind, quantity, null, components);

    protected void Award(params Awardable[] items) => Awarder.Award("test", "test", "tx", items);

    /// <summary>
    /// Single throws if the awarder has no handler of this type, or more than one.
    /// </summary>
    protected T Handler<T>() where T : TerminalAwardableHandler => ((AwardableService)Awarder).handlers.OfType<T>().Single();

    /// <summary>
    /// Fails the test when the item has no handler or the handler is not a terminal one.
    /// </summary>
    protected TerminalAwardableHandler HandlerOf(Awardable item) => Assert.IsAssignableFrom<TerminalAwardableHandler>(Awarder.GetHandlerForAwardable(item));

    protected static double Wallet(HashedString key) => GameState.current.wallet[key];

    /// <summary>Every wallet entry that is not 0: a grant that went nowhere leaves this empty.</summary>
    protected static IEnumerable<string> NonZeroWalletKeys =>
        GameState.current.wallet.currencies.Keys.Where(k => GameState.current.wallet[k] != 0).Select(k => k.originalString);

    /// <summary>
    /// Observers go first, so nothing sent while the base tears down is recorded; the base is
    /// disposed last.
    /// </summary>
    public override void Dispose()
    {
        Messenger.RemoveObserver(observer);
        ApplicationInfo.IsRunning = previousRunning;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class Token : IMessageObserver;
}
