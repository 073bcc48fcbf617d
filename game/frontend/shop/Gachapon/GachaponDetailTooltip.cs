using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// "overlay_gachapon_details": what a gachapon pull in a reward widget holds, in a panel beside the widget
/// that opened it: the guaranteed rarities, the cards and currencies, and the chance of a better rarity.
/// </summary>
public class GachaponDetailTooltip : UIEntityView
{
    public const string ARG_TITLE = "title";
    public const string ARG_ANCHOR_OBJECT = "anchorObject";
    public const string ARG_GACHA_ID = "gachaID";
    public const string ARG_AMOUNT = "amount";

    public Label? titleLabel;
    public RectTransform? tooltipContainer;
    public List<ShopItemGachaponWidgetSpawner> oneTimeComponents = [];
    public SceneObject? guaranteeContent;
    public SceneObject? guaranteeObj;
    public HashedString gachaID = string.Empty;
    public int amount;

    /// <summary>The rank of the player's first airport (the remote variable "initialAirport"); 0 without it.</summary>
    public static int regionalAirportRank
    {
        get
        {
            var id = ServiceProvider.DefaultProvider.TryGetService<IVariableProvider>(out var variables)
                ? variables!.GetString(OrphanConstants.initialAirport, null)
                : null;
            return !string.IsNullOrEmpty(id) && GameState.current.airports.TryGetValue(id, out var airport) && airport is not null ? airport.rank : 0;
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (titleLabel is not null) titleLabel.Text = arguments.GetValue(ARG_TITLE, string.Empty) ?? string.Empty;
        if (arguments.GetValue<SceneObject?>(ARG_ANCHOR_OBJECT, null) is { IsAlive: true } anchor) PlaceAt(anchor);
        gachaID = arguments.GetValue<string?>(ARG_GACHA_ID, null) ?? string.Empty;
        amount = arguments.GetValue(ARG_AMOUNT, 0);
        var rank = regionalAirportRank;
        foreach (var spawner in oneTimeComponents) spawner.InitializeWithGachapon(gachaID, amount, rank);
        guaranteeObj?.SetActive(guaranteeContent is { Children.Count: > 0 });
    }

    /// <summary>The panel goes onto the anchor, then back under this view where it now stands, drawn in towards the middle.</summary>
    private void PlaceAt(SceneObject anchor)
    {
        if (tooltipContainer is null) return;
        var panel = tooltipContainer.SceneObject;
        var parent = panel.Parent;
        panel.SetParent(anchor, keepWorldPosition: false);
        tooltipContainer.AnchoredPosition = Vector2.Zero;
        tooltipContainer.LocalScale = Vector3.One;
        panel.SetParent(parent ?? SceneObject, keepWorldPosition: true);
        tooltipContainer.AnchoredPosition = tooltipContainer.AnchoredPosition with { X = tooltipContainer.AnchoredPosition.X / 1.3f };
    }

    public void Close() => Despawn(true);
}
