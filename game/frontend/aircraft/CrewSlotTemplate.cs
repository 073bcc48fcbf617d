using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using static Orvia.Frontend.MainScreenArt;
using static Orvia.Frontend.ScreenLayout;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// Builds one crew slot of a route card: a round portrait in a ring of the member's rarity, a red "new" dot,
/// and a padlock while the member is still locked. A tap opens the member's details; a press on a member
/// not owned yet shows how the member unlocks.
/// </summary>
public static class CrewSlotTemplate
{
    public const float Size = 44f;

    public static CrewView Build(SceneObject parent)
    {
        var root = UIObject.Create("Crew Slot", parent);
        root.RequireRectTransform().SizeDelta = new Vector2(Size, Size);
        var view = root.AddComponent<CrewView>();

        var ring = Panel(Stretch("Rarity Ring", root), StaffDetailsTemplate.RarityStyles[0].Bottom, Size / 2f);
        ring.RaycastTarget = true;
        var rarity = root.AddComponent<RarityView>();
        rarity.graphic = ring;
        rarity.entries = [.. StaffDetailsTemplate.RarityStyles.Select(s => new RarityView.Entry(s.Bottom, s.Top))];
        view.rarityViews.Add(rarity);
        Panel(Stretch("Portrait Back", root, 4f, 4f, 4f, 4f), Color.FromBytes(236, 242, 252), (Size - 8f) / 2f);
        view.iconImage = Panel(Stretch("Portrait", root, 5f, 5f, 5f, 5f), Color.White, (Size - 10f) / 2f);

        view.lockedRoot = Place("Locked", root, 14f, 24f, 20f, 20f);
        Panel(view.lockedRoot, P.Header, 10f);
        Panel(Place("Lock Loop", view.lockedRoot, 0f, 3f, 8f, 9f), Color.White, 4f);
        Panel(Place("Lock Body", view.lockedRoot, 0f, 8f, 11f, 8f), Color.White, 2f);
        view.lockedRoot.SetActive(false);

        view.newCrewObject = Circle(root, "New Dot", 16f, -4f, 16f, Color.White).SceneObject;
        Circle(view.newCrewObject, "Dot", 0f, 2f, 12f, P.CantAfford);
        view.newCrewObject.SetActive(false);

        var button = root.AddComponent<Button>();
        button.TargetGraphic = ring;
        button.OnClick.AddListener(view.Click);
        view.tooltipHandler = TooltipTemplate.Attach(root, parent);
        return view;
    }
}
