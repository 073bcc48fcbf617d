using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The "screen_map" entity: the airport map in a vertical scroll view under the main screen. It tells
/// the terminal map whether the map shows, and the back key on the visible map returns to the main screen.
/// </summary>
public class MapScreen : UIEntityView, IMessageObserver
{
    public const string MESSAGE_BACK_TO_MAIN = "map_back_to_main";
    public const string MAP_MOVE_SCROLL = "scrollMapScreen";
    public const string PARAM_VERTICAL_SCROLL = "yPos";

    public MapPicture? picture;
    public TerminalMap? terminalMap;

    public bool screenVisible { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(MainScreenView.MESSAGE_MAIN_SCREEN_CHANGED, this, OnMainScreenChanged);
        Messenger.RegisterObserver(MAP_MOVE_SCROLL, this, p =>
        {
            if (picture is not null) picture.Scroll.VerticalNormalizedPosition = Math.Clamp(p.GetValue(PARAM_VERTICAL_SCROLL, 0f), 0f, 1f);
        });
    }

    /// <summary>On the visible map the back key goes back to the main screen; otherwise it passes on to the screens below.</summary>
    public override bool OnCustomBackAction()
    {
        if (!screenVisible) return false;
        Messenger.Dispatch(MESSAGE_BACK_TO_MAIN);
        return true;
    }

    private void OnMainScreenChanged(SmartDictionary parameters)
    {
        screenVisible = !parameters.GetValue(MainScreenView.PARAM_SHOW_MAIN, false);
        if (terminalMap is not null) terminalMap.mapVisible = screenVisible;
    }
}
