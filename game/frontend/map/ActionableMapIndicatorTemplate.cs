/*
 * Builds a tab's count badge as an inactive holder with the visible badge inside it, adds the
 * ActionableMapIndicator to the holder, and activates the holder once the indicator has its badge
 * and label.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>The map badge drawn in code: a red disc with a white rim and the count, at a tab's top right corner.</summary>
public static class ActionableMapIndicatorTemplate
{
    public const float Size = 34f;

    public static ActionableMapIndicator Attach(SceneObject tab, float tabWidth)
    {
        var holder = Place("Map Badge", tab, (tabWidth / 2f) - (Size / 2f), -10f, Size, Size);
        var badge = Place("Badge", holder, 0f, 0f, Size, Size);
        Panel(badge, Color.White, Size / 2f);
        Panel(Place("Dot", badge, 0f, 3f, Size - 6f, Size - 6f), Color.FromBytes(240, 62, 62), (Size - 6f) / 2f);
        var count = Text(Place("Count", badge, 0f, 3f, Size - 6f, Size - 6f), "", GameFonts.Title, 17f, Color.White);
        count.HorizontalAlignment = TextHorizontalAlignment.Center;
        badge.SetActive(false);
        // Both fields are set while the holder is off, so the indicator never runs without them;
        // indicatorRoot is the inner badge, so hiding it leaves the indicator's own object active.
        holder.SetActive(false);
        var indicator = holder.AddComponent<ActionableMapIndicator>();
        indicator.indicatorRoot = badge;
        indicator.countText = count;
        holder.SetActive(true);
        return indicator;
    }
}
