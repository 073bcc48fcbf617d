namespace Vantor;

/// <summary>
/// Creates the awarder at start-up, registers it as the <see cref="IAwarder"/> service, gives it every
/// importable handler and grants the single items that "giveReward" messages carry.
/// </summary>
public class AwardableServiceBootstrap : ClientLoader<AwardableService>, IMessageObserver
{
    public const string MessageGiveReward = "giveReward";
    public const string ParamKind = "kind";
    public const string ParamQuantity = "quantity";
    public const string ParamReason = "reason";
    public const string ParamSource = "source";
    public const string ParamComponents = "components";
    public const string ParamTransaction = "transaction";

    private const string DefaultGiveRewardSource = "OnGiveReward";

    // Everything happens in this one call, so no other system can see a half-built awarder.
    public override void InitializeSystem()
    {
        base.InitializeSystem();
        var awarder = Client!;
        (ServiceProvider ?? Vantor.ServiceProvider.DefaultProvider).SetService<IAwarder>(awarder);
        foreach (var handler in ReflectionTools.typeImporter.ImportObjects<IAwardableHandler>())
            awarder.AddHandler(handler);
        // A system set up again (a reset, or by hand before the loader) must not hear "giveReward"
        // twice, which would grant every such item twice.
        Messenger.RemoveObserver(this);
        Messenger.RegisterObserver(MessageGiveReward, this, OnGiveReward);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Messenger.RemoveObserver(this);
    }

    protected virtual void OnGiveReward(SmartDictionary? parameters)
    {
        if (parameters is null || Client is null) return;
        var kind = parameters.GetValue<string?>(ParamKind, null);
        if (string.IsNullOrEmpty(kind)) return;

        var quantity = parameters.GetValue(ParamQuantity, 0.0);
        var componentsText = parameters.GetValue<string?>(ParamComponents, null);
        // Empty pieces stay: "a;;b" names three components, the middle one empty.
        string?[]? components = string.IsNullOrEmpty(componentsText) ? null : componentsText.Split(',', ';');
        var reason = parameters.GetValue<string?>(ParamReason, null);
        var source = parameters.GetValue<string?>(ParamSource, DefaultGiveRewardSource);
        var transaction = parameters.GetValue<string?>(ParamTransaction, null) ?? Guid.NewGuid().ToString();

        var item = new Awardable(kind, quantity, null, components);
        Client.Award(reason, source, transaction, item);
    }
}
