namespace Vantor;

/// <summary>
/// Counts the live UI entities of an id, of a layer path, or both; with neither, every live entity. The
/// argument is a plain id or "id=…&amp;layerID=…". The count follows the spawn and despawn messages, so
/// entities still in their out-transition count and queued spawns do not.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class UIEntitiesSpawnedDynamicNumber : DynamicNumber, IMessageObserver
{
    public const string DYNAMIC_NUMBER_ID = "UiEntitiesSpawned";
    public const string ARG_ENTITY_ID = "id";
    public const string ARG_LAYER_ID = "layerID";

    public HashedString entityID { get; private set; } = new(string.Empty);

    public HashedString layerID { get; private set; } = new(string.Empty);

    public override void Initialize(string? argument)
    {
        argument ??= string.Empty;
        if (argument.Contains('='))
        {
            var query = SmartDictionary.ConstructFromQuery(argument);
            entityID = query.GetValue(ARG_ENTITY_ID, string.Empty);
            layerID = query.GetValue(ARG_LAYER_ID, string.Empty);
        }
        else
        {
            entityID = argument;
        }
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, this, RecalculateValue);
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_DESPAWNED, this, RecalculateValue);
        RecalculateValue();
    }

    public void RecalculateValue()
    {
        if (!UISystem.exists)
        {
            value = 0;
            return;
        }
        var count = 0;
        foreach (var controller in UISystem.instance!.entityControllers)
        {
            var record = controller.initData;
            if (!HashedString.IsNullOrEmpty(entityID) && record.id != entityID) continue;
            if (!HashedString.IsNullOrEmpty(layerID) && new HashedString(record.layerID) != layerID) continue;
            count++;
        }
        value = count;
    }

    public override void Dispose()
    {
        base.Dispose();
        Messenger.RemoveObserver(this);
    }
}
