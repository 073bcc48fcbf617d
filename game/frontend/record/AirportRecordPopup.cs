using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// "popup_airport_record": an airport's record in its passport's colours, with two tabs: the airport's
/// achievements as rows of stamps, and, for an event airport, the event's statistics.
/// </summary>
public class AirportRecordPopup : UIEntityView
{
    public const string ARG_AIRPORT_MAPID = AchievementsPanel.ARG_AIRPORT_MAPID;
    public const string ARG_PASSPORT_FRAME_COLOUR = "passportFrameColour";
    public const string ARG_IS_STATISTICS_AVAILABLE = "isStatisticsAvailable";

    public AchievementsPanel? _achievementsPanel;
    public StatisticsPanel? _statisticsPanel;
    public ToggleTabItem? _achievementsTabButton, _statisticsTabButton;
    /// <summary>The frame's pieces, painted in the passport's colour.</summary>
    public List<Image> _passportFrame = [];
    public Color _passportFrameColour;
    public ObjectShake? _shake;
    public SceneObject? _horizontalLayoutGroup;
    public Label? title;
    public bool _isStatisticsAvailable;
    public string _mapID = "";
    public RecordPopupTab _currentTab = RecordPopupTab.achievements;

    /// <summary>The statistics panel as the record shows it (the tests' name for it).</summary>
    public StatisticsPanel? statisticsPanel => _statisticsPanel;

    protected override void OnStart()
    {
        base.OnStart();
        _achievementsPanel?.SceneObject.SetActive(false);
        _statisticsPanel?.SceneObject.SetActive(false);
        if (_achievementsPanel is not null) _achievementsPanel._shake = _shake;
        _mapID = arguments.GetValue<string?>(ARG_AIRPORT_MAPID, null) ?? "";
        _passportFrameColour = arguments.GetValue(ARG_PASSPORT_FRAME_COLOUR, _passportFrameColour);
        _isStatisticsAvailable = arguments.GetValue(ARG_IS_STATISTICS_AVAILABLE, false);
        if (title is not null) title.Text = LocalizationSystem.localizer.Localize(OrviaEventTagCategory.AIRPORT_NAME_PREFIX + (_mapID.Length > 0 ? _mapID : AchievementsPanel.FALLBACK_MAP_ID));
        if (_achievementsPanel is not null)
        {
            _achievementsPanel.SetInitialValues(arguments);
            // Run by the popup: the panel is still hidden here, and a hidden object starts no routine.
            StartRoutine(_achievementsPanel.WaitToInitializeIndicators());
        }
        _achievementsTabButton?.Button?.OnClick.AddListener(OnAchievementTabClicked);
        if (_isStatisticsAvailable)
        {
            _statisticsPanel?.SetInitialValues(arguments);
            _statisticsTabButton?.Button?.OnClick.AddListener(OnStatisticsTabClicked);
        }
        _statisticsTabButton?.SceneObject.SetActive(_isStatisticsAvailable);
        ChangePanelTo(RecordPopupTab.achievements);
        foreach (var piece in _passportFrame) piece.Color = _passportFrameColour;
    }

    public void ChangePanelTo(RecordPopupTab tab)
    {
        var achievements = tab == RecordPopupTab.achievements;
        _achievementsPanel?.SceneObject.SetActive(achievements);
        _statisticsPanel?.SceneObject.SetActive(!achievements);
        if (achievements)
        {
            _achievementsTabButton?.ToggleOn();
            _statisticsTabButton?.ToggleOff();
        }
        else
        {
            _statisticsTabButton?.ToggleOn();
            _achievementsTabButton?.ToggleOff();
        }
        // The tabs overlap like a passport's index tabs: the row's order puts the chosen one in front.
        ReverseTabRow(achievements);
        if (!_isStatisticsAvailable)
        {
            _statisticsTabButton?.HideTab();
            _statisticsTabButton?.SceneObject.SetActive(false);
        }
        _currentTab = tab;
    }

    private void ReverseTabRow(bool reversed)
    {
        if (_horizontalLayoutGroup is null || _achievementsTabButton is null || _statisticsTabButton is null) return;
        if (reversed) _achievementsTabButton.SceneObject.SetAsLastSibling();
        else _statisticsTabButton.SceneObject.SetAsLastSibling();
    }

    public void OnAchievementTabClicked()
    {
        if (_currentTab != RecordPopupTab.achievements) ChangePanelTo(RecordPopupTab.achievements);
    }

    public void OnStatisticsTabClicked()
    {
        if (_currentTab != RecordPopupTab.statistics) ChangePanelTo(RecordPopupTab.statistics);
    }
}
