using System.Collections;
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Orvia;

/// <summary>
/// One piece of a facility on the map: a map item view that shows the facility earning — coins rising
/// from the building while the art swells a little — and colours its arrow icon by what the player can pay.
/// </summary>
public class FacilityMapView : CosmeticMapView
{
    public const float CoinFlightSeconds = 0.9f;
    public const float CoinRise = 58f;
    public const float BumpSeconds = 0.28f;
    public const float BumpScale = 1.07f;

    public int coinsPerFlow = 3;

    /// <summary>The cash animation's switch: true plays one flow of coins.</summary>
    public bool cashFlowPlaying { get; private set; }

    /// <summary>Coins of flows still in the air.</summary>
    public int coinsInFlight { get; private set; }

    private Routine? bump;

    /// <summary>Plays the facility's cash animation when <paramref name="anim"/> is true, and always swells the art once.</summary>
    public void PlayAnimationCashAnimation(bool anim)
    {
        cashFlowPlaying = anim;
        if (anim) StartRoutine(CashFlow());
        if (bump is null && CurrentImage is { IsAlive: true }) bump = StartRoutine(Bump(CurrentImage));
    }

    public virtual void UpdateFacilityIconColor(bool canbuy, bool locked) => ArrowIcon?.UpdateFacilityBackgroundColor(canbuy, locked);

    private IEnumerator CashFlow()
    {
        var top = (GetMainImageRectransform()?.Rect.Height ?? 40f) * 0.35f;
        var coins = new List<(Image coin, float x, float delay)>();
        for (var i = 0; i < coinsPerFlow; i++)
        {
            var x = (i - ((coinsPerFlow - 1) / 2f)) * 16f;
            coins.Add((Coin(x, top), x, i * 0.12f));
        }

        coinsInFlight += coins.Count;
        var elapsed = 0f;
        var total = CoinFlightSeconds + ((coinsPerFlow - 1) * 0.12f);
        while (elapsed < total)
        {
            foreach (var (coin, x, delay) in coins)
            {
                var t = Math.Clamp((elapsed - delay) / CoinFlightSeconds, 0f, 1f);
                coin.SceneObject.SetActive(elapsed >= delay && t < 1f);
                if (coin.Transform is RectTransform rect) rect.AnchoredPosition = new Vector2(x + MathF.Sin(t * 6f) * 3f, top + (CoinRise * (1f - ((1f - t) * (1f - t)))));
                var alpha = t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f);
                coin.Color = coin.Color.WithAlpha(alpha);
            }

            yield return null;
            elapsed += Time.DeltaTime;
        }

        foreach (var (coin, _, _) in coins) EngineObject.Destroy(coin.SceneObject);
        coinsInFlight -= coins.Count;
        cashFlowPlaying = false;
    }

    /// <summary>The cash icon over the building, y up from the item's centre.</summary>
    private Image Coin(float x, float y)
    {
        var coinObject = UIObject.Create("Cash Coin", SceneObject);
        var rect = coinObject.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(22f, 22f);
        rect.AnchoredPosition = new Vector2(x, y);
        var coin = Frontend.CurrencyIcons.Fill(coinObject, nameof(Economy.AirportCurrency.cash), 22f);
        coinObject.SetActive(false);
        return coin;
    }

    private IEnumerator Bump(SceneObject art)
    {
        var elapsed = 0f;
        while (elapsed < BumpSeconds && art.IsAlive)
        {
            var s = 1f + ((BumpScale - 1f) * MathF.Sin(MathF.PI * elapsed / BumpSeconds));
            art.Transform.LocalScale = new Vector3(s, s, 1f);
            yield return null;
            elapsed += Time.DeltaTime;
        }

        if (art.IsAlive) art.Transform.LocalScale = Vector3.One;
        bump = null;
    }
}
