using Engine.Diagnostics;
using Engine.Mathematics;

namespace Vantor.Testing;

/// <summary>
/// Splits players into A/B test groups: reads the test definitions, gives the player one weighted
/// random group per usable test when a trigger fires, keeps the assignments in the save and announces
/// each one. Group properties carry what a test changes.
/// </summary>
[ImportableType(ImportableTypeMethod.findInScene)]
// The local definitions are read through the asset loader, which may start after this system otherwise.
[DependsOnSystem(typeof(AssetLoader))]
public class ABSystem : BehaviourSystem<ABSystem>, IPersistentDataSource, IMessageObserver
{
    public const string SAVE_KEY_ASSIGNED_GROUPS = "ABSystem:AssignedGroups";
    public const string SAVE_KEY_LEGACY_LOCAL_GROUPS = "ABSystem:LocalGroups";
    public const string MESSAGE_ASSIGNED_TO_GROUP = "assignedToABGroup";
    public const string MESSAGE_LEFT_TEST = "leftABTest";
    public const string MESSAGE_ASSIGN_TO_GROUP = "assignToABGroup";
    public const string MESSAGE_TRIGGER = "abTrigger";
    public const string PARAM_TEST_ID = "testID";
    public const string PARAM_GROUP_ID = "groupID";
    public const string PARAM_TRIGGER = "trigger";
    public const string SAVE_KEY_SAVE_NUMBER = "saveNumber";
    public const string SAVE_KEY_SAVE_FORMAT = "saveFormat";

    public static readonly HashedString TriggerLoad = "load";
    public static readonly HashedString TriggerNewUser = "new_user";
    public static readonly HashedString TriggerUpdatedUser = "updated_user";

    public const string DEBUG_CATEGORY = "AB Testing";
    public const string DEBUG_OPTION_NONE = "None";

    /// <summary>Adds a developer-menu row per test once the definitions are known.</summary>
    public bool registerDebugPanel = true;

    public string localTestsPath = "StaticData/LocalTests";

    /// <summary>The save format this build writes; a loaded save of another format marks an updated user.</summary>
    public int currentSaveFormat;

    public UniformRandom random = UniformRandom.Shared;

    public Dictionary<HashedString, AbTestDefinition> TestDefinitions { get; private set; } = [];

    protected Dictionary<HashedString, ActiveTestGroup> _playerAssignedGroups = [];

    public PlayerInfo? PlayerInfo { get; protected set; }

    private bool definitionsKnown;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MESSAGE_ASSIGN_TO_GROUP, this, parameters =>
            ForceGroupID(parameters.GetValue<HashedString?>(PARAM_TEST_ID, null), parameters.GetValue<HashedString?>(PARAM_GROUP_ID, null)));
        Messenger.RegisterObserver(MESSAGE_TRIGGER, this, parameters =>
        {
            if (parameters.GetValue<string?>(PARAM_TRIGGER, null) is { Length: > 0 } trigger) AssignNewGroups(trigger);
        });
    }

    public override void InitializeSystem() => GetTestDefinitions(OnGetTestDefinitions);

    /// <summary>The local definitions at <see cref="localTestsPath"/>, or none when the resource is missing.</summary>
    public virtual void GetTestDefinitions(Action<List<AbTestDefinition>?> callback) =>
        callback(AssetLoader.instance?.LoadJson<List<AbTestDefinition>>(localTestsPath));

    public virtual void OnGetTestDefinitions(List<AbTestDefinition>? tests)
    {
        if (tests is not null)
        {
            TestDefinitions = [];
            foreach (var test in tests)
                if (test?.Sanitize() is { } usable) TestDefinitions[usable.TestId!] = usable;
        }
        if (registerDebugPanel) RegisterDebugOptions();
        definitionsKnown = true;
        // The save may have loaded before the definitions arrived (they can come from the backend):
        // the load's assignments then run now instead of never.
        if (PlayerInfo is not null) AssignLoadGroups();
        systemStatus = SystemStatus.ready;
    }

    /// <summary>
    /// One row per test in the developer menu: its groups in order, then "None" to leave the test. The
    /// options are read from the definition at each press, so a definition replaced later shows its new groups.
    /// </summary>
    public virtual void RegisterDebugOptions()
    {
        var menu = DebugUI.exists ? DebugUI.instance : null;
        foreach (var testId in TestDefinitions.Keys)
            menu.AddMultiAction(DEBUG_CATEGORY, testId.originalString, DebugOptions(testId), choice =>
            {
                if (choice == DEBUG_OPTION_NONE) LeaveTest(testId);
                else ForceGroupID(testId, choice);
            }, true);
    }

    private IEnumerable<string> DebugOptions(HashedString testId)
    {
        if (TestDefinitions.TryGetValue(testId, out var definition))
            foreach (var group in definition.Groups)
                if (!HashedString.IsNullOrEmpty(group.GroupId)) yield return group.GroupId!.originalString;
        yield return DEBUG_OPTION_NONE;
    }

    public virtual IEnumerable<AbTestDefinition> GetUsableTests(IEnumerable<AbTestDefinition> tests) => tests.Where(t => t.IsUsable());

    public virtual PlayerInfo CreatePlayerInfo() => new() { Platform = VantorInfo.GetCurrentPlatform(false) };

    public virtual bool LeaveTest(HashedString? testId)
    {
        if (testId is null || !_playerAssignedGroups.Remove(testId)) return false;
        Messenger.Dispatch(MESSAGE_LEFT_TEST, new SmartDictionary { [PARAM_TEST_ID] = testId });
        return true;
    }

    public virtual bool ForceGroupID(HashedString? testId, HashedString? groupId)
    {
        if (testId is null || FindAbGroup(testId, groupId) is not { } group) return false;
        Assign(testId, group);
        return true;
    }

    public virtual void RandomlyAssignToGroup(AbTestDefinition definition)
    {
        var candidates = definition.Groups.Where(g => g.CanAssignToGroup(PlayerInfo)).ToList();
        var group = (IAbGroup?)MathTools.PickRandom(candidates, g => g.Weight, random) ?? GetFallbackGroup(definition);
        if (group is not null) Assign(definition.TestId!, group);
    }

    public virtual IAbGroup? GetFallbackGroup(AbTestDefinition definition) => null;

    private void Assign(HashedString testId, IAbGroup group)
    {
        _playerAssignedGroups[testId] = ActiveTestGroup.CopyOf(group);
        Messenger.Dispatch(MESSAGE_ASSIGNED_TO_GROUP, new SmartDictionary { [PARAM_TEST_ID] = testId, [PARAM_GROUP_ID] = group.GroupId });
    }

    /// <summary>Assigns a group in every usable test without one whose trigger is empty or this one.</summary>
    public void AssignNewGroups(HashedString triggerId)
    {
        foreach (var definition in GetUsableTests(TestDefinitions.Values.ToList()))
        {
            if (_playerAssignedGroups.ContainsKey(definition.TestId!)) continue;
            if (!HashedString.IsNullOrEmpty(definition.TriggerId) && definition.TriggerId != triggerId) continue;
            RandomlyAssignToGroup(definition);
        }
    }

    public virtual void SaveData(PersistentData persistentData) => persistentData.SaveObject(SAVE_KEY_ASSIGNED_GROUPS, _playerAssignedGroups);

    public virtual PersistentLoadResolution LoadData(PersistentData persistentData)
    {
        _playerAssignedGroups = persistentData.LoadObject<Dictionary<HashedString, ActiveTestGroup>?>(SAVE_KEY_ASSIGNED_GROUPS, null) ?? [];
        // A damaged entry loses only its broken assignments; a later trigger may assign those tests again.
        foreach (var (test, group) in _playerAssignedGroups.ToList())
        {
            if (group is null || HashedString.IsNullOrEmpty(group.GroupId))
            {
                Log.Error($"[ABSystem] The saved assignment to the A/B test {test} has no group; it is dropped");
                _playerAssignedGroups.Remove(test);
            }
            else group.Properties ??= new SmartDictionary();
        }
        PerformMigrations(persistentData);
        PlayerInfo = CreatePlayerInfo();
        PlayerInfo.IsNewPlayer = persistentData.LoadObject(SAVE_KEY_SAVE_NUMBER, 0) == 0;
        PlayerInfo.IsUpdatedUser = persistentData.LoadObject(SAVE_KEY_SAVE_FORMAT, currentSaveFormat) != currentSaveFormat;
        if (definitionsKnown) AssignLoadGroups();
        return PersistentLoadResolution.successful;
    }

    private void AssignLoadGroups()
    {
        UpdateCachedGroupsWithActiveGroups();
        AssignNewGroups(TriggerLoad);
        if (PlayerInfo!.IsNewPlayer) AssignNewGroups(TriggerNewUser);
        if (PlayerInfo.IsUpdatedUser) AssignNewGroups(TriggerUpdatedUser);
    }

    public virtual void PerformMigrations(PersistentData persistentData)
    {
        var legacy = persistentData.LoadObject<Dictionary<HashedString, HashedString>?>(SAVE_KEY_LEGACY_LOCAL_GROUPS, null);
        if (legacy is not null) Migrate_ConvertGroupIdsToGroups(legacy);
    }

    public virtual void Migrate_ConvertGroupIdsToGroups(Dictionary<HashedString, HashedString> legacyAssignedGroupIds)
    {
        foreach (var (test, group) in legacyAssignedGroupIds) ForceGroupID(test, group);
    }

    /// <summary>Stored assignments take the current properties of their group when the group still exists.</summary>
    public virtual void UpdateCachedGroupsWithActiveGroups()
    {
        foreach (var (test, assigned) in _playerAssignedGroups.ToList())
            if (FindAbGroup(test, assigned.GroupId) is { } group) _playerAssignedGroups[test] = ActiveTestGroup.CopyOf(group);
    }

    public virtual IAbGroup? GetCurrentGroup(HashedString? testId) =>
        testId is not null && _playerAssignedGroups.TryGetValue(testId, out var group) ? group : null;

    /// <summary>The player's groups by test, walked without allocating: remote variables are read through them every frame.</summary>
    public Dictionary<HashedString, ActiveTestGroup>.Enumerator EnumerateCurrentGroups() => _playerAssignedGroups.GetEnumerator();

    public virtual IEnumerable<(HashedString testId, IAbGroup group)> GetCurrentGroups() =>
        _playerAssignedGroups.Select(pair => (pair.Key, (IAbGroup)pair.Value));

    public virtual IAbGroup? FindAbGroup(HashedString? testId, HashedString? groupId) =>
        testId is not null && TestDefinitions.TryGetValue(testId, out var definition) ? definition.Groups.FirstOrDefault(g => g.GroupId == groupId) : null;
}
