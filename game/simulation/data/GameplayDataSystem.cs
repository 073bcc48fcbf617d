using System.Collections.ObjectModel;
using Vantor;

namespace Orvia;

/// <summary>
/// Loads airports' static data on first request and keeps every model for the system's life; holds
/// the list of non-event airports and shortcuts into the current airport's staff data.
/// </summary>
[DependsOnSystem(typeof(AssetLoader))]
[DependsOnSystem(typeof(OrphanVariablesBootstrap))]
public class GameplayDataSystem : BehaviourSystem<GameplayDataSystem>
{
    private AirportModelLoader? loader;

    public IReadOnlyList<HashedString> nonEventAirportIDs { get; private set; } = [];

    private AirportModelLoader Loader => loader ??= new AirportModelLoader(
        ServiceProvider.DefaultProvider.GetService<IAssetLoader>(), () => OrviaABSystem.instance?.GetAirportSuffix() ?? string.Empty);

    /// <summary>
    /// Reads the "airports" list. A list that is missing or not a JSON array of ids is a fault of the
    /// data that no airport code can work around, so the system fails.
    /// </summary>
    public override void InitializeSystem()
    {
        var variables = ServiceProvider.DefaultProvider.GetService<IVariableProvider>();
        var text = variables.GetString(OrphanConstants.airports, null)
            ?? throw new InvalidOperationException("[GameplayDataSystem] The remote variable \"airports\" is missing");
        var ids = JsonSerializer.DeserializeObject<List<HashedString>>(text);
        nonEventAirportIDs = new ReadOnlyCollection<HashedString>(ids);
        systemStatus = SystemStatus.ready;
    }

    public AirportModel? LoadAirportModel(HashedString airportID) => Loader.LoadAirportModel(airportID);

    /// <summary>A downloaded file replaces what a kept model was read from: the next request reads it again.</summary>
    public void OnStaticFileDownloaded(string fileID) => loader?.ForgetModelsReadFrom(fileID);

    private static AirportModel? currentModel => CurrentAirport.instance?.model;

    public Dictionary<HashedString, WorkerModel>? workerModels => currentModel?.workerModels;

    public List<WorkerUnlockModel>? workerUnlockRankModel => currentModel?.workerUnlockRankModel;

    public List<CrewUnlockModel>? crewUnlockModel => currentModel?.crewUnlockModel;

    /// <summary>The card's rank at the current airport; −1 when it is not owned or there is no airport.</summary>
    public static int GetWorkerRank(HashedString workerID) => CurrentAirport.instance?.GetWorkerRank(workerID) ?? -1;

    /// <summary>Raises a staff card of the current airport by one rank (see <see cref="AirportController.UpgradeWorkerRank"/>).</summary>
    public bool UpgradeWorkerRank(WorkerModel? workerModel, string? transactionID)
    {
        var airport = GameState.current.currentAirport;
        if (airport is not null) return airport.UpgradeWorkerRank(workerModel, transactionID);
        Engine.Diagnostics.Log.Error($"[GameplayDataSystem] Could not upgrade the worker \"{workerModel?.id}\" because it is not a part of this airport");
        return false;
    }

    /// <summary>The airport rank at which the card unlocks; 0 when no row lists it.</summary>
    public int GetWorkerUnlock(HashedString workerID)
    {
        foreach (var row in workerUnlockRankModel ?? [])
        {
            if (row.ids.Contains(workerID)) return row.requiredRank;
        }
        return 0;
    }
}
