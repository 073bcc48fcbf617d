using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>Builds one goal's luggage: a suitcase with a handle and straps, the goal's text on a luggage tag, the facility icon and a progress bar.</summary>
public static class GoalViewTemplate
{
    public const float Width = 164f;
    public const float Height = 104f;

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

        var luggage = Stretch("Luggage", root);
        view.luggageRoot = luggage;
        Panel(Place("Handle", luggage, 0f, 0f, 52f, 16f), Color.FromBytes(60, 50, 44), 8f);
        Panel(Place("Handle Hole", luggage, 0f, 5f, 36f, 8f), Color.FromBytes(30, 60, 116), 4f);
        var body = Place("Body", luggage, 0f, 12f, Width - 4f, Height - 14f);
        Panel(Stretch("Body Shadow", body, 0f, 0f, 3f, -3f), Color.FromBytes(0, 0, 0, 70), 14f);
        view.luggageBody = Panel(body, P.CantAfford, 14f);
        Panel(Place("Strap Left", body, -58f, 0f, 10f, Height - 14f), Color.FromBytes(0, 0, 0, 40), 0f);
        Panel(Place("Strap Right", body, 58f, 0f, 10f, Height - 14f), Color.FromBytes(0, 0, 0, 40), 0f);

        var tag = Place("Tag", body, 0f, 6f, Width - 16f, 46f);
        Panel(tag, Color.FromBytes(255, 252, 240), 8f);
        view.facilityIcon = Place("Facility Icon", tag, -56f, 5f, 36f, 36f);
        view.nameLabel = Text(Place("Description", tag, 20f, 0f, 108f, 46f), "", GameFonts.Body, 12f, P.CardText);
        view.nameLabel.WordWrap = true;

        var container = Place("Progress Container", body, 0f, 58f, Width - 16f, 26f);
        view.progressContainer = Panel(container, Color.White, 13f);
        view.progressBar = MainScreenArt.Bar(Place("Progress Bar", container, 0f, 3f, Width - 22f, 20f), P.Track, P.GoalFill, 10f);
        view.progressLabel = Text(Stretch("Progress Label", container), "", GameFonts.Title, 14f, P.CardText);
        view.inProgressObj = Place("In Progress", body, 0f, 0f, 1f, 1f);
        view.completedObj = Badge(root, "Completed", P.Claim);
        view.completedWithBarObj = Badge(root, "Completed Toolbox", P.Run);
        return view;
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
