using System.Numerics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Vantor;
using Vantor.UI;
using static Orvia.Frontend.ScreenLayout;
using Color = Engine.Mathematics.Color;
using P = Orvia.Frontend.MainScreenPalette;

namespace Orvia.Frontend;

/// <summary>
/// The wallet's earning rates: held on an airport currency's pill, a light bubble hangs under the wallet with
/// what the airport earns per hour in cash, passengers and stars, each beside its coin.
/// </summary>
public static class TooltipWalletTemplate
{
    public const float Width = 250f, RowHeight = 30f, Padding = 10f, ScreenMargin = 12f;

    /// <summary>How far right the bubble must move to keep its margin from the screen's left edge, for a pill centred at <paramref name="pillX"/> (from the screen's centre).</summary>
    public static float ShiftFromLeftEdge(float pillX, float screenWidth) => Math.Max(0f, Width / 2f + ScreenMargin - (screenWidth / 2f + pillX));

    private static readonly Color Bubble = Color.FromBytes(248, 250, 255);

    /// <summary>
    /// Makes the whole pill hold-to-show; the bubble is drawn on the main canvas under the pill, moved right by
    /// <paramref name="shiftX"/> where centring it on the pill would push it against the screen's edge.
    /// </summary>
    public static TooltipSpawner Attach(SceneObject pill, float shiftX = 0f)
    {
        var hit = Stretch("Rates Hit", pill);
        Panel(hit, Color.Clear).RaycastTarget = true;
        var spawner = hit.AddComponent<TooltipSpawner>();
        spawner.tooltip = Build(hit);
        spawner.tooltipHandle = TooltipHandleType.Hold;
        spawner.anchorPosition = PivotPosition.middleBottom;
        spawner.toolTipOffset = new Vector2(shiftX, 8f);
        // No arrow: a bubble moved off the pill's centre would point between two pills.
        spawner.pointerEnabled = false;
        spawner.applyLocalizationToTheText = false;
        spawner.attachToMainCanvas = true;
        return spawner;
    }

    private static TooltipWallet Build(SceneObject parent)
    {
        var root = UIObject.Create("Wallet Tooltip", parent);
        root.RequireRectTransform().SizeDelta = new Vector2(Width, 3 * RowHeight + 2 * Padding);
        root.SetActive(false);
        var body = Stretch("Body", root);
        Panel(body, Bubble, 12f);

        var tooltip = root.AddComponent<TooltipWallet>();
        tooltip.tooltipData = new TooltipData();
        tooltip.cashPerHourText = Row(body, 0, "cash");
        tooltip.customerPerHourText = Row(body, 1, "customer");
        tooltip.upgradePerHourText = Row(body, 2, "upgrade");
        return tooltip;
    }

    private static AnyTextLabel Row(SceneObject body, int index, string currency)
    {
        var top = Padding + index * RowHeight;
        CurrencyIcons.Place(body, currency + " Coin", -Width / 2f + Padding + 13f, top + 2f, 26f, currency);
        var label = Text(Place(currency + " Rate", body, 20f, top, Width - 2f * Padding - 40f, RowHeight), "", GameFonts.Title, 17f, P.CardText, TextHorizontalAlignment.Left);
        label.WordWrap = false;
        label.ShrinkToFit();
        return new AnyTextLabel(label);
    }
}
