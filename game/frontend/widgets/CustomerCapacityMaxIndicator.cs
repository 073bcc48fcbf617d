/*
 * Each update checks the wallet balance in the airport's customer currency against its cap, then
 * pulses one label's alpha and switches the other's colour. The currency is read once at creation,
 * so if no airport is loaded then, the check stays false until customerCurrency is set.
 */
using Engine;
using Engine.Mathematics;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Blinks a MAX label and recolours the customer balance while customers sit at the airport's cap.</summary>
public class CustomerCapacityMaxIndicator : BaseBehaviour
{
    public AnyTextLabel? maxLabel;
    public AnyTextLabel? walletLabel;
    public float period = 2f;
    public Color normalColor = Color.White;
    public Color maxedColor = new(1f, 0.35f, 0.3f);
    public HashedString? customerCurrency;

    protected override void OnCreate() => customerCurrency = GameState.current?.currentAirport?.model?.customerCurrency;

    public bool IsAtMax()
    {
        var state = GameState.current;
        // Reaching the cap already counts: with a cap of 50, a balance of 50 is true and 49 false.
        return state?.currentAirport is { hasCustomerCap: true } airport
            && customerCurrency is not null
            && state.wallet[customerCurrency] >= airport.customerCap;
    }

    protected override void OnUpdate()
    {
        var atMax = IsAtMax();
        if (maxLabel && maxLabel!.component is { } max)
        {
            // The absolute sine repeats every period seconds: at 2, alpha is 0 at 0 s, 1 at 1 s
            // and 0 again at 2 s. A zero period would give NaN.
            var opacity = atMax ? MathF.Abs(MathF.Sin((float)Time.TimeSinceStart / period * MathF.PI)) : 0f;
            max.Color = max.Color with { A = opacity };
        }
        if (walletLabel && walletLabel!.component is { } balance) balance.Color = atMax ? maxedColor : normalColor;
    }
}
