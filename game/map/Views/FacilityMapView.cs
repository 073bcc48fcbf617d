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

    // Flights and the swell run in the view's own update rather than as routines: a facility finishing a
    // cycle every second would otherwise make a routine, its iterator and three coin objects each time.
    // Coins that landed wait, hidden, for the next flight.
    private struct CoinFlight
    {
        public float Elapsed;
        public float Top;
    }

    // Room for a few flights from the start: the lists' first growth was an allocation at each facility's first flight.
    private const int KeptRoom = 4;

    private readonly List<CoinFlight> flights = new(KeptRoom);
    // The coins of every flight in the air, in the flights' order, coinsPerFlow (as it was at take-off) each.
    private readonly List<Image> flying = new(KeptRoom);
    private readonly List<int> flightCoinCounts = new(KeptRoom);
    private readonly List<Image> spareCoins = new(KeptRoom);
    // Coins made with the view, in the order made, not flown yet: one flow's worth is ready before the map shows.
    private readonly List<Image> madeAhead = new(KeptRoom);
    private SceneObject? bumpArt;
    private float bumpElapsed;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Made with the map rather than at the first flight, when a facility's first payout would make its coins.
        for (var i = 0; i < coinsPerFlow; i++) madeAhead.Add(Coin());
    }

    /// <summary>Plays the facility's cash animation when <paramref name="anim"/> is true, and always swells the art once.</summary>
    public void PlayAnimationCashAnimation(bool anim)
    {
        // An object out of the scene shows nothing and would never move its coins on.
        if (!SceneObject.ActiveInHierarchy) return;
        cashFlowPlaying = anim;
        if (anim) TakeOff();
        if (bumpArt is null && CurrentImage is { IsAlive: true } art)
        {
            bumpArt = art;
            bumpElapsed = 0f;
            Swell();
        }
    }

    public virtual void UpdateFacilityIconColor(bool canbuy, bool locked) => ArrowIcon?.UpdateFacilityBackgroundColor(canbuy, locked);

    protected override void OnUpdate()
    {
        if (flights.Count == 0 && bumpArt is null) return;
        var delta = Time.DeltaTime;
        for (var i = 0; i < flights.Count; i++)
        {
            var flight = flights[i];
            flight.Elapsed += delta;
            flights[i] = flight;
        }

        // Every flight lasts as long, so the oldest lands first.
        while (flights.Count > 0 && flights[0].Elapsed >= FlightSeconds(flightCoinCounts[0])) Land();
        var first = 0;
        for (var i = 0; i < flights.Count; i++)
        {
            Fly(flights[i], first, flightCoinCounts[i]);
            first += flightCoinCounts[i];
        }

        if (bumpArt is not null)
        {
            bumpElapsed += delta;
            Swell();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Hidden mid-flight: the coins land at once and the art is back to its size.
        while (flights.Count > 0) Land();
        if (bumpArt is { IsAlive: true }) bumpArt.Transform.LocalScale = Vector3.One;
        bumpArt = null;
    }

    private static float FlightSeconds(int coins) => CoinFlightSeconds + ((coins - 1) * 0.12f);

    private void TakeOff()
    {
        var flight = new CoinFlight { Elapsed = 0f, Top = (GetMainImageRectransform()?.Rect.Height ?? 40f) * 0.35f };
        var count = Math.Max(0, coinsPerFlow);
        var first = flying.Count;
        for (var i = 0; i < count; i++)
        {
            Image coin;
            if (spareCoins.Count > 0)
            {
                coin = spareCoins[^1];
                spareCoins.RemoveAt(spareCoins.Count - 1);
            }
            else if (madeAhead.Count > 0)
            {
                // Moved to the end of the children, where a coin made at this flight would stand: drawn over the art placed since.
                coin = madeAhead[0];
                madeAhead.RemoveAt(0);
                coin.SceneObject.SetAsLastSibling();
            }
            else
            {
                coin = Coin();
            }

            flying.Add(coin);
        }

        flights.Add(flight);
        flightCoinCounts.Add(count);
        coinsInFlight += count;
        Fly(flight, first, count);
    }

    private void Fly(in CoinFlight flight, int first, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var coin = flying[first + i];
            if (!coin.IsAlive) continue;
            var x = (i - ((count - 1) / 2f)) * 16f;
            var delay = i * 0.12f;
            var t = Math.Clamp((flight.Elapsed - delay) / CoinFlightSeconds, 0f, 1f);
            coin.SceneObject.SetActive(flight.Elapsed >= delay && t < 1f);
            if (coin.Transform is RectTransform rect) rect.AnchoredPosition = new Vector2(x + MathF.Sin(t * 6f) * 3f, flight.Top + (CoinRise * (1f - ((1f - t) * (1f - t)))));
            var alpha = t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f);
            coin.Color = coin.Color.WithAlpha(alpha);
        }
    }

    /// <summary>The oldest flight ends: its coins are hidden and kept for the next.</summary>
    private void Land()
    {
        var count = flightCoinCounts[0];
        for (var i = 0; i < count; i++)
        {
            var coin = flying[i];
            if (!coin.IsAlive) continue;
            coin.SceneObject.SetActive(false);
            spareCoins.Add(coin);
        }

        flying.RemoveRange(0, count);
        flights.RemoveAt(0);
        flightCoinCounts.RemoveAt(0);
        coinsInFlight -= count;
        cashFlowPlaying = false;
    }

    /// <summary>The cash icon over the building, hidden until its flight shows it.</summary>
    private Image Coin()
    {
        var coinObject = UIObject.Create("Cash Coin", SceneObject);
        var rect = coinObject.RequireRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(22f, 22f);
        var coin = Frontend.CurrencyIcons.Fill(coinObject, nameof(Economy.AirportCurrency.cash), 22f);
        coinObject.SetActive(false);
        return coin;
    }

    private void Swell()
    {
        if (bumpArt is not { IsAlive: true } art || bumpElapsed >= BumpSeconds)
        {
            if (bumpArt is { IsAlive: true }) bumpArt.Transform.LocalScale = Vector3.One;
            bumpArt = null;
            return;
        }

        var s = 1f + ((BumpScale - 1f) * MathF.Sin(MathF.PI * bumpElapsed / BumpSeconds));
        art.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
