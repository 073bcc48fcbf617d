/*
 * Initialize subscribes to one message; each dispatch then adds 1, which raises onValueChanged,
 * until Dispose unsubscribes.
 */
namespace Vantor;

/// <summary>Counts the dispatches of the message named by the argument.</summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class MessageNumber : DynamicNumber, IMessageObserver, IPersistentDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "Message";

    public override void Initialize(string? argument) =>
        Messenger.RegisterObserver(argument ?? string.Empty, this, () => value += 1);

    /// <summary>
    /// Replaces the count instead of adding to it; only a differing value raises onValueChanged.
    /// </summary>
    public void SetValue(double value) => this.value = value;

    public override void Dispose()
    {
        base.Dispose();
        Messenger.RemoveObserver(this);
    }
}
