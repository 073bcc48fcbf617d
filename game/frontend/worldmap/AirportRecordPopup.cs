using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>"popup_airport_record": an airport's record under its passport's colours; an event airport's shows its statistics tab.</summary>
public class AirportRecordPopup : UIEntityView
{
    public Label? title;
    /// <summary>The header's pieces, painted in the passport's frame colour.</summary>
    public List<Image> frame = [];
    public StatisticsPanel? statisticsPanel;
    public SceneObject? homeNote;

    protected override void OnStart()
    {
        base.OnStart();
        var mapID = arguments.GetValue<string?>("mapId", null) ?? "";
        if (title is not null) title.Text = LocalizationSystem.localizer.Localize(OrviaEventTagCategory.AIRPORT_NAME_PREFIX + mapID);
        foreach (var piece in frame) piece.Color = arguments.GetValue("passportFrameColour", piece.Color);
        var statistics = arguments.GetValue("isStatisticsAvailable", false) && GameState.current.EventStatistics.ContainsKey(mapID);
        statisticsPanel?.SceneObject.SetActive(statistics);
        homeNote?.SetActive(!statistics);
        if (statistics) statisticsPanel!.SetInitialValues(arguments);
    }
}
