using Engine.Scenes;

namespace Vantor.Economy.Dynamic.RFM;

/// <summary>
/// One value of the spending profile as a number for conditions written in data, for example
/// "component=Frequency". It is read again after every purchase, not as time passes.
/// </summary>
[TypeActivatorID(ActivatorId)]
public sealed class RfmDynamicNumber : DynamicNumber, IMessageObserver
{
    public const string ActivatorId = "RFM";
    public const string AttributeComponent = "component";

    public enum Component
    {
        Recency = 0,
        Frequency = 1,
        MinMonetary = 2,
        MaxMonetary = 3,
    }

    private Component _component;

    public Component component => _component;

    /// <summary>An empty argument, or no spending-profile system, leaves the number at 0 without a listener.</summary>
    public override void Initialize(string? argument)
    {
        if (string.IsNullOrEmpty(argument) || !EngineObject.IsLive(Vantor.Economy.RFM.RfmSystem.instance)) return;
        _component = SmartDictionary.ConstructFromQuery(argument).GetValue(AttributeComponent, Component.Recency);
        RefreshValue();
        Messenger.RegisterObserver(PurchaseSystem.MESSAGE_PURCHASE_FINISHED, this, _ => RefreshValue());
    }

    public void RefreshValue()
    {
        var model = EngineObject.IsLive(Vantor.Economy.RFM.RfmSystem.instance) ? Vantor.Economy.RFM.RfmSystem.instance!.GetRFM() : null;
        value = model is null ? 0 : _component switch
        {
            Component.Recency => (double)model.RecencyValue,
            Component.Frequency => (double)model.FrequencyValue,
            Component.MinMonetary => (double)model.MinMonetaryValue,
            Component.MaxMonetary => (double)model.MaxMonetaryValue,
            _ => 0,
        };
    }

    public override void Dispose()
    {
        Messenger.RemoveObserver(this);
        base.Dispose();
    }
}
