using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Vantor.UI;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;

namespace Orvia.Frontend;

/// <summary>
/// Builds "popup_event_preview": a card with the splash (sky, sea and the island in the event's hue),
/// three drawn characters before it, the name and description, a row of reward cards, the time left,
/// Join, the leaderboard and a close button.
/// </summary>
public static class EventPreviewTemplate
{
    public const float Width = 480f, Height = 760f;

    public static SceneObject Build()
    {
        var root = EntityRoot(UIConstants.popup_event_preview, out EventPreviewPopup popup);
        root.SetActive(false);
        TapOutsideCloses(root, popup._Despawn);
        var card = Place("Card", root, 0f, 100f, Width, Height);
        var face = Card(card, MainScreenPalette.Popup, 28f);

        var splash = Place("Splash", face, 0f, 0f, Width, 300f).With<RectMask>();
        VerticalGradient(Stretch("Sky", splash), Color.FromBytes(165, 216, 255), Color.FromBytes(77, 171, 247));
        popup.island = Panel(Place("Island", splash, 0f, 170f, 420f, 160f), Color.White, 80f);
        Panel(Place("Beach", splash, 0f, 250f, Width, 60f), Color.FromBytes(255, 236, 153), 0f);
        // The event's own splash covers the drawn sky and island once it has arrived.
        popup.background = Panel(Stretch("Splash Picture", splash), Color.White with { A = 0f }, 0f);
        popup.leftCharacter = Character(splash, "Character Left", -150f, 110f, Color.FromBytes(54, 79, 199));
        popup.rightCharacter = Character(splash, "Character Right", 150f, 110f, Color.FromBytes(230, 70, 60));
        popup.middleCharacter = Character(splash, "Character Middle", 0f, 80f, Color.FromBytes(255, 150, 30));

        popup.title = Text(Place("Title", face, 0f, 312f, Width - 40f, 40f), "", GameFonts.Title, 30f, WorldMapPalette.Ink);
        popup.desc = Text(Place("Description", face, 0f, 352f, Width - 60f, 66f), "", GameFonts.Body, 17f, WorldMapPalette.Subtle);
        popup.desc.WordWrap = true;
        Text(Place("Rewards Title", face, 0f, 424f, Width - 40f, 28f), WorldMapTemplate.Localize("world_map/preview_rewards"), GameFonts.Title, 19f, WorldMapPalette.Ink);
        popup.rewardParent = Place("Rewards", face, 0f, 456f, Width - 40f, 120f).With<HorizontalLayoutGroup>(g =>
        {
            g.Spacing = 10;
            g.ChildAlignment = ChildAlignment.MiddleCenter;
            g.ChildForceExpandWidth = false;
            g.ChildControlWidth = false;
        });
        popup.rewardEntry = RewardEntry;

        var timer = Place("Timer", face, -112f, 590f, 210f, 40f);
        Panel(timer, MainScreenPalette.CantAfford, 20f);
        popup.timer = Text(Stretch("Text", timer, 8f, 8f), "", GameFonts.Title, 20f, Color.White);

        // The event's milestones and leaderboard tiers, before joining.
        var board = Place("Leaderboard Button", face, 112f, 590f, 210f, 40f);
        RaisedButton(board, MainScreenPalette.Buy, MainScreenPalette.BuyShine, 20f).OnClick.AddListener(popup.SpawnLeaderboardMilestone);
        Text(Stretch("Label", board, 8f, 8f), WorldMapTemplate.Localize("world_map/preview_leaderboard"), GameFonts.Title, 20f, Color.White);

        var join = Place("Join Button", face, 0f, 648f, 280f, 72f);
        popup.joinButton = RaisedButton(join, WorldMapPalette.Join, WorldMapPalette.JoinShine, 22f);
        popup.backgroundButtonImage = RaisedButtonFace(join);
        popup.joinButtonLabel = Text(Stretch("Label", join, 6f, 6f, 4f, 6f), WorldMapTemplate.Localize("world_map/join_cta"), GameFonts.Title, 28f, Color.White);
        popup.joinButton.OnClick.AddListener(popup.SwitchToEvent);

        var close = Place("Close", face, (Width / 2f) - 34f, 14f, 48f, 48f);
        RaisedButton(close, MainScreenPalette.CantAfford, Color.FromBytes(255, 140, 130), 24f).OnClick.AddListener(popup._Despawn);
        Text(Stretch("X", close), "X", GameFonts.Title, 24f, Color.White);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// A friendly figure (a round head over a rounded body in the given colour) that stands in until the
    /// event's own character arrives; the returned picture spans the figure and shows that character.
    /// </summary>
    private static Image Character(SceneObject parent, string name, float x, float top, Color shirt)
    {
        var figure = Place(name, parent, x, top, 110f, 190f);
        var drawn = Stretch(EventPreviewPopup.DRAWN_STAND_IN, figure);
        Panel(Place("Body", drawn, 0f, 80f, 100f, 120f), shirt, 46f);
        Panel(Place("Head", drawn, 0f, 10f, 74f, 74f), Color.FromBytes(255, 214, 170), 37f);
        Panel(Place("Hair", drawn, 0f, 4f, 74f, 30f), Color.FromBytes(80, 50, 30), 15f);
        Circle(drawn, "Eye Left", -14f, 44f, 8f, WorldMapPalette.Ink);
        Circle(drawn, "Eye Right", 14f, 44f, 8f, WorldMapPalette.Ink);
        Panel(Place("Smile", drawn, 0f, 62f, 22f, 6f), Color.FromBytes(200, 80, 80), 3f);
        var picture = Panel(Stretch("Picture", figure), Color.White with { A = 0f }, 0f);
        picture.PreserveAspect = true;
        return picture;
    }

    /// <summary>One reward card: the item's icon on a tinted face, its amount below.</summary>
    private static SceneObject RewardEntry()
    {
        var obj = UIObject.Create("Reward Entry");
        obj.RequireRectTransform().SizeDelta = new Vector2(100f, 116f);
        var widget = obj.AddComponent<RewardWidget>();
        widget.backgroundImage = VerticalGradient(Stretch("Face", obj), Color.FromBytes(120, 90, 230), Color.FromBytes(170, 140, 255));
        widget.backgroundImage.CornerRadius = 16f;
        var icon = Stretch("Icon", obj, 16f, 16f, 10f, 36f).AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        widget.iconImage = icon;
        widget.quantityLabel = Text(Place("Quantity", obj, 0f, 82f, 96f, 30f), "", GameFonts.Title, 20f, Color.White);
        widget.enableTooltip = false;
        return obj;
    }
}
