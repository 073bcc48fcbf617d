using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds one goal's luggage: a suitcase lying at an angle on the belt under an upright luggage tag with
/// the goal's text and facility icon, or for a goal without a visible reward a toolbox with its own label;
/// below them the themed progress bar.
/// </summary>
public static class GoalViewTemplate
{
    public const float Width = 164f;
    public const float Height = 104f;
    public const float TagWidth = Width - 16f;

    /// <summary>Where the suitcase stands on the belt, below the view's top.</summary>
    public const float BeltFloorTop = 104f;

    /// <summary>The size of a goal's text on its tag, and the smallest it shrinks to when long.</summary>
    public const float DescriptionSize = 12f, SmallestDescriptionSize = 8f;

    public static GoalView Build(SceneObject parent)
    {
        var root = UIObject.Create("Goal View", parent);
        var rect = root.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(Width, Height);
        var view = root.AddComponent<GoalView>();
        var hit = root.AddComponent<Image>();
        hit.Color = Color.FromBytes(0, 0, 0, 0);
        view.buttonComponent = root.AddComponent<Button>();
        view.buttonComponent.TargetGraphic = hit;
        view.buttonComponent.OnClick.AddListener(view.OnClick);

        Luggage(view, root);
        Toolbox(view, root);

        var container = Place("Progress Container", root, 0f, 72f, TagWidth, 28f);
        view.progressContainerGlow = Panel(Stretch("Glow", container, -4f, -4f, -4f, -4f), Color.Clear, 17f);
        view.progressContainer = Panel(container, Color.White, 14f);
        view.progressBar = MainScreenArt.Bar(Place("Progress Bar", container, 0f, 4f, TagWidth - 8f, 20f), P.Track, P.GoalFill, 10f);
        view.progressFillImage = view.progressBar.fillImage;
        view.progressLabel = Text(Stretch("Progress Label", container), "", GameFonts.Title, 14f, P.CardText);
        view.inProgressObj = Place("In Progress", root, 0f, 0f, 1f, 1f);
        view.completedObj = Badge(root, "Completed", P.Claim);
        view.completedWithBarObj = Badge(root, "Completed Toolbox", P.Run);
        view.currencyAnimationOrigin = Place("Currency Origin", root, 0f, 40f, 1f, 1f);
        view.debugTimeElapsedLabel = Text(Place("Debug Elapsed", root, 0f, -14f, Width, 14f), "", GameFonts.Body, 11f, Color.White);
        return view;
    }

    /// <summary>The suitcase (its holder is what tilts) and the luggage tag over it.</summary>
    private static void Luggage(GoalView view, SceneObject root)
    {
        var luggage = Stretch("Luggage", root);
        view.luggageRoot = luggage;
        // The belt's shiny surface under the suitcase: the reflection mirrors the holder about this line.
        var floor = Place("Belt Floor", luggage, 0f, BeltFloorTop, 0f, 0f);
        var sheen = Place("Luggage Reflection", floor, 0f, 0f, 136f, 136f);
        var sheenImage = sheen.AddComponent<Image>();
        sheenImage.Sprite = MainScreenAmbienceArt.Sheen;
        sheenImage.Color = Color.FromBytes(255, 255, 255, 96);
        sheenImage.RaycastTarget = false;
        // The holder is what tilts; the suitcase on it is painted when the goal is known.
        var holder = Place("Luggage Holder", floor, 0f, -14f - BeltFloorTop, 136f, 136f);
        sheen.AddComponent<LuggageReflection>().sourceLuggage = holder.RequireRectTransform();
        view.luggageIcon = Stretch("Luggage Icon", holder).AddComponent<Image>();
        view.luggageIcon.Color = Color.Clear;
        view.luggageIcon.RaycastTarget = false;

        // Shadows are siblings drawn first, so they fall behind what they shade.
        Panel(Place("Tag Shadow", luggage, 2f, 19f, TagWidth, 50f), Color.FromBytes(0, 0, 0, 60), 9f);
        var tag = Place("Tag", luggage, 0f, 16f, TagWidth, 50f);
        Panel(tag, Color.FromBytes(255, 252, 240), 8f);
        Panel(Place("Tag Hole", tag, -66f, 20f, 8f, 8f), Color.FromBytes(200, 190, 170), 4f);
        view.facilityIcon = Place("Facility Icon", tag, -44f, 6f, 38f, 38f);
        view.nameLabel = Text(Place("Description", tag, 22f, 0f, 96f, 50f), "", GameFonts.Body, DescriptionSize, P.CardText);
        FitInBox(view.nameLabel);
    }

    /// <summary>
    /// A goal's text wraps and shrinks until it fits its tag, however long the facility names it carries;
    /// below the smallest size the lines that would leave the tag are dropped rather than drawn over the belt.
    /// </summary>
    private static void FitInBox(Label label)
    {
        label.WordWrap = true;
        label.AutoSize = true;
        label.MaxFontSize = DescriptionSize;
        label.MinFontSize = SmallestDescriptionSize;
        label.Overflow = TextOverflowMode.Truncate;
    }

    /// <summary>A red toolbox with a steel handle and its own label, for goals without a visible reward.</summary>
    private static void Toolbox(GoalView view, SceneObject root)
    {
        var toolbox = Stretch("Toolbox", root);
        view.toolboxRoot = toolbox;
        Panel(Place("Handle", toolbox, 0f, 0f, 60f, 18f), Color.FromBytes(150, 160, 176), 6f);
        Panel(Place("Handle Gap", toolbox, 0f, 6f, 44f, 12f), Color.FromBytes(30, 60, 116), 3f);
        Panel(Place("Box Shadow", toolbox, 2f, 17f, TagWidth, 56f), Color.FromBytes(0, 0, 0, 70), 8f);
        var box = Place("Box", toolbox, 0f, 14f, TagWidth, 56f);
        Panel(box, Color.FromBytes(200, 60, 50), 8f);
        Panel(Place("Lid Line", box, 0f, 14f, TagWidth, 3f), Color.FromBytes(140, 36, 30), 0f);
        Panel(Place("Latch", box, 0f, 10f, 18f, 10f), Color.FromBytes(220, 200, 120), 3f);
        view.toolBoxNameLabel = Text(Place("Toolbox Description", box, 0f, 18f, TagWidth - 12f, 38f), "", GameFonts.Body, DescriptionSize, Color.White);
        FitInBox(view.toolBoxNameLabel);
        toolbox.SetActive(false);
    }

    /// <summary>The "ready" badge on the luggage's top right corner, hidden until the goal is complete.</summary>
    private static SceneObject Badge(SceneObject root, string name, Color colour)
    {
        var badge = Place(name, root, 66f, 4f, 26f, 26f);
        Panel(badge, colour, 13f);
        Text(Stretch("Mark", badge), "!", GameFonts.Title, 18f, Color.White);
        badge.SetActive(false);
        return badge;
    }
}
