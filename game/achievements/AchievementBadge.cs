using Engine.Scenes;
using Orvia.Frontend;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;
using Color = Engine.Mathematics.Color;

namespace Orvia.Achievements;

/// <summary>The drawn achievement badge: a round red count with a white rim, waiting to be bound to an airport.</summary>
public static class AchievementBadge
{
    public const float Size = 30f;

    /// <summary>Adds the badge centred at (x, top) of the parent; hidden until it has something to count.</summary>
    public static AchievementIndicator Attach(SceneObject parent, float x, float top)
    {
        // The badge lives on a holder that stays active; it shows and hides the disc inside.
        var holder = Place("Achievement Indicator", parent, x, top, Size, Size);
        var disc = Stretch("Disc", holder);
        Panel(Stretch("Rim", disc), Color.White, Size / 2f);
        Panel(Stretch("Fill", disc, 2f, 2f, 2f, 2f), MainScreenPalette.CantAfford, (Size / 2f) - 2f);
        var label = Text(Stretch("Count", disc, 2f, 2f, 1f, 3f), "", GameFonts.Title, 16f, Color.White);
        disc.SetActive(false);
        var badge = holder.AddComponent<AchievementIndicator>();
        badge._requiresInitialization = true;
        badge.indicatorRoot = disc;
        badge.IndicatorLabel = new AnyTextLabel(label);
        badge.RefreshUI();
        return badge;
    }
}
