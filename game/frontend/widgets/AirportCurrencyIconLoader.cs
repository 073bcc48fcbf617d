/*
 * Wraps the currency's name in a throwaway award, finds the handler for it through the awarder,
 * and shows the texture that handler passes back; if any step yields nothing, the image keeps its
 * sprite.
 */
using Engine.Assets;
using Engine.UI;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Puts a currency's icon, as the reward handlers know it, into an image.</summary>
public class AirportCurrencyIconLoader : BaseBehaviour
{
    public Image? icon;
    public string? currency;

    /// <summary>
    /// An image assigned beforehand wins over the object's own.
    /// </summary>
    protected override void OnCreate() => icon ??= GetComponent<Image>();

    protected override void OnStart()
    {
        if (icon is null || string.IsNullOrEmpty(currency)) return;
        if (!ServiceProvider.DefaultProvider.TryGetService<IAwarder>(out var awarder) || awarder is null) return;
        var item = new Awardable(nameof(AwardableKind.currency), 0, null, currency);
        if (awarder.GetHandlerForAwardable(item) is not TerminalAwardableHandler handler) return;
        handler.GetIcon(item, null, texture =>
        {
            // Checked again at delivery, since the image may be gone by then.
            if (texture is not null && icon is not null && icon.IsAlive) icon.Sprite = new Sprite(texture);
        });
    }
}
