using Engine.Mathematics;
using Engine.Scenes;
using Orvia.Backend;
using Vantor;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// The events tab's marks: "join" while events run that the player has not joined, "back" while the player
/// stands in an event airport; "collect" stays off. They refresh when an event ends and when its rewards are given.
/// </summary>
public class BottomBarEventIndicators : BaseBehaviour, IMessageObserver
{
    public const string MESSAGE_CURRENT_EVENT_ENDED = "currentEventEnded";
    public const string MESSAGE_EVENT_REWARDS_GIVEN = "eventRewardsGiven";

    public SceneObject? joinObject, backObject, collectObject;
    public HashedString? introContentLock;

    protected override void OnStart()
    {
        base.OnStart();
        introContentLock = OrviaEventTagCategory.RemoteContentLock(OrphanConstants.introEventContentLock);
        Refresh();
        Messenger.RegisterObserver(MESSAGE_CURRENT_EVENT_ENDED, this, Refresh);
        Messenger.RegisterObserver(MESSAGE_EVENT_REWARDS_GIVEN, this, Refresh);
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public void Refresh()
    {
        var state = GameState.current;
        if (state.isParticipatingInEvent)
        {
            joinObject?.SetActive(false);
            backObject?.SetActive(state.eventForCurrentAirport is not null);
        }
        else
        {
            joinObject?.SetActive(HasActiveEvents());
            backObject?.SetActive(false);
        }
        collectObject?.SetActive(false);
    }

    public bool HasActiveEvents() =>
        LockedContentSystem.IsLockOpen(introContentLock) && OrviaEventBackendSystem.instance?.GetActiveEvents().Any() == true;

    /// <summary>The three marks over the tab's top corner: a green "!" to join, an orange arrow home, a gold gift.</summary>
    public static BottomBarEventIndicators Attach(SceneObject tab, float tabWidth)
    {
        var holder = Place("Event Marks", tab, (tabWidth / 2f) - 17f, -12f, 34f, 34f);
        var marks = holder.AddComponent<BottomBarEventIndicators>();
        marks.joinObject = Mark(holder, "Join", WorldMapPalette.Join, "!");
        marks.backObject = Mark(holder, "Back", WorldMapPalette.Home, "<");
        marks.collectObject = Mark(holder, "Collect", MainScreenPalette.PipOn, "+");
        return marks;
    }

    private static SceneObject Mark(SceneObject holder, string name, Color colour, string glyph)
    {
        var mark = Stretch(name, holder);
        Panel(mark, Color.White, 17f);
        Panel(Stretch("Dot", mark, 3f, 3f, 3f, 3f), colour, 14f);
        Text(Stretch("Glyph", mark, 2f, 2f, 2f, 4f), glyph, GameFonts.Title, 20f, Color.White);
        mark.SetActive(false);
        return mark;
    }
}
