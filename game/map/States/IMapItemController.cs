namespace Orvia;

/// <summary>The common face of every map item's controller, where facilities and cosmetics are handled together.</summary>
public interface IMapItemController
{
    bool isSelected { get; }

    int CurrentLevel { get; set; }

    int PreviousLevel { get; }

    string? currentPrefabShowing { get; }

    string? previousPrefabShowing { get; }

    string GetItemID();

    IEnumerable<CosmeticMapView> GetMapViews();

    /// <summary>Runs the item's state machine once; the terminal map calls it every frame.</summary>
    void OnUpdate();

    bool IsLoading();

    /// <summary>Acts as a tap on the item's view.</summary>
    void SimulateClickOnView();

    void Destroy();
}
