using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;
using Engine.UI.Widgets;

namespace Orvia.Frontend;

/// <summary>
/// A price on a button: the currency's icon and the amount side by side, centred together in the
/// area they are given. A price the player cannot pay sits on a dark pill in a light red, so it stays
/// readable on any button colour, greyed or not.
/// </summary>
public sealed class PriceTag : Component
{
    /// <summary>The amount of a price the player cannot pay: light enough for any button, red enough to warn.</summary>
    public static readonly Color CantAffordText = Color.FromBytes(255, 201, 201);
    public static readonly Color CantAffordPill = Color.FromBytes(40, 12, 16, 150);

    public Image? icon;
    public Label? amount;
    public Image? pill;
    public RectTransform? row;
    public Color affordableColour = Color.White;
    public bool affordable = true;

    /// <summary>How long a nudge lasts, in seconds of frame time, and how far the price swells at its height.</summary>
    public const float NudgeSeconds = 0.4f, NudgeScale = 1.3f;

    private float nudgeLeft;

    /// <summary>A nudge is playing: the price is swollen, or settling back.</summary>
    public bool isNudging => nudgeLeft > 0f;

    /// <summary>
    /// Builds the price inside <paramref name="area"/> and gives back its amount label, for the view
    /// to fill as it filled a plain price label.
    /// </summary>
    public static Label Build(SceneObject area, string currency, FontAsset font, float size, Color colour)
    {
        var row = UIObject.Create("Price Row", area);
        var rect = row.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        var pill = row.AddComponent<Image>();
        pill.Color = CantAffordPill with { A = 0f };
        pill.CornerRadius = size * 0.7f;
        pill.RaycastTarget = false;
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = ChildAlignment.MiddleCenter;
        layout.Spacing = size * 0.2f;
        layout.Padding = new Padding(size * 0.35f, size * 0.45f, 1f, 1f);
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var fitter = row.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = fitter.VerticalFit = FitMode.PreferredSize;

        var iconSize = size * 1.25f;
        var iconObj = UIObject.Create("Icon", row);
        var element = iconObj.AddComponent<LayoutElement>();
        element.PreferredWidth = element.PreferredHeight = iconSize;
        var image = CurrencyIcons.Fill(iconObj, currency, iconSize);

        var label = ScreenLayout.Text(UIObject.Create("Amount", row), "", font, size, colour);
        label.AutoSize = false;

        var tag = area.AddComponent<PriceTag>();
        tag.icon = image;
        tag.amount = label;
        tag.pill = pill;
        tag.row = rect;
        tag.affordableColour = colour;
        return label;
    }

    /// <summary>The price tag that owns this amount label, if it was built as one.</summary>
    public static PriceTag? Of(Label? amount) => amount?.SceneObject.Parent?.Parent?.GetComponent<PriceTag>();

    /// <summary>Shows the price as payable or not; a label that is no price tag only changes colour.</summary>
    public static void ShowAffordable(Label? amount, bool canPay, Color payableColour)
    {
        if (amount is null) return;
        if (Of(amount) is { } tag)
        {
            tag.SetAffordable(canPay);
            return;
        }
        amount.Color = canPay ? payableColour : CantAffordText;
    }

    public void SetAffordable(bool canPay)
    {
        affordable = canPay;
        if (amount is not null) amount.Color = canPay ? affordableColour : CantAffordText;
        if (pill is not null) pill.Color = canPay ? CantAffordPill with { A = 0f } : CantAffordPill;
    }

    /// <summary>Points the player at a price that is short: it swells once and settles back. A new nudge starts over.</summary>
    public void Nudge() => nudgeLeft = NudgeSeconds;

    protected override void OnUpdate()
    {
        if (nudgeLeft <= 0f || row is null) return;
        nudgeLeft = MathF.Max(0f, nudgeLeft - Time.DeltaTime);
        var scale = 1f + (NudgeScale - 1f) * MathF.Sin((1f - nudgeLeft / NudgeSeconds) * MathF.PI);
        row.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    /// <summary>Shows or hides the icon, for a label that says "maxed" instead of a price.</summary>
    public void ShowIcon(bool show) => icon?.SceneObject.SetActive(show);
}
