using Engine.Scenes;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;
using Color = Engine.Mathematics.Color;

namespace Orvia.Frontend;

/// <summary>A count on a button (unread mail, new help-desk replies): a round red disc with a white rim, hidden at 0.</summary>
public static class MailBadge
{
    public const float Size = 28f;

    /// <summary>Adds the badge centred at (x, top) of the parent, counting with <typeparamref name="T"/>.</summary>
    public static T Attach<T>(SceneObject parent, float x, float top) where T : UIIndicator
    {
        // The holder stays active and carries the badge; it shows and hides the disc inside.
        var holder = Place("Mail Badge", parent, x, top, Size, Size);
        holder.SetActive(false);
        var disc = Stretch("Disc", holder);
        Panel(Stretch("Rim", disc), Color.White, Size / 2f);
        Panel(Stretch("Fill", disc, 2f, 2f, 2f, 2f), MainScreenPalette.CantAfford, (Size / 2f) - 2f);
        var label = Text(Stretch("Count", disc, 2f, 2f, 1f, 3f), "", GameFonts.Title, 15f, Color.White);
        var badge = holder.AddComponent<T>();
        badge.indicatorRoot = disc;
        badge.IndicatorLabel = new AnyTextLabel(label);
        holder.SetActive(true);
        return badge;
    }
}
