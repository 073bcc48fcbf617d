using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor.Testing;

/// <summary>
/// Whether the player is in one group of one A/B test, for conditions written in data: the argument is
/// "group@test". 0 until the A/B system and the save are ready, 1 in another group or none, 2 in the group.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class ABTestGroupDynamicNumber : DynamicNumber, IMessageObserver
{
    public const string DYNAMIC_NUMBER_ID = "TestGroup";
    public const char ARGUMENT_SEPARATOR = '@';
    public const double VALUE_NOT_INITIALISED = 0;
    public const double VALUE_OTHER_GROUP = 1;
    public const double VALUE_IN_GROUP = 2;

    public HashedString? testID { get; private set; }

    public HashedString? preferredGroupID { get; private set; }

    public override void Initialize(string? argument)
    {
        var parts = (argument ?? string.Empty).Split(ARGUMENT_SEPARATOR);
        if (parts.Length != 2)
        {
            Log.Error($"[ABTestGroupDynamicNumber] Invalid number of fragments in the argument \"{argument}\", expected 2 but got {parts.Length}");
            return;
        }
        preferredGroupID = parts[0];
        testID = parts[1];
        RefreshValue();
        Messenger.RegisterObserver(ABSystem.MESSAGE_ASSIGNED_TO_GROUP, this, RefreshValue);
        Messenger.RegisterObserver(ABSystem.MESSAGE_LEFT_TEST, this, RefreshValue);
        Messenger.RegisterObserver(SystemLoader.MESSAGE_SYSTEM_LOADER_FINISHED, this, RefreshValue);
    }

    public void RefreshValue()
    {
        var ab = ABSystem.exists ? ABSystem.instance : null;
        var saveReady = SaveSystem.exists && SaveSystem.instance!.systemStatus == SystemStatus.ready;
        if (!EngineObject.IsLive(ab) || !saveReady)
        {
            value = VALUE_NOT_INITIALISED;
            return;
        }
        value = ab!.GetCurrentGroup(testID)?.GroupId == preferredGroupID ? VALUE_IN_GROUP : VALUE_OTHER_GROUP;
    }

    public override void Dispose()
    {
        base.Dispose();
        Messenger.RemoveObserver(this);
    }
}
