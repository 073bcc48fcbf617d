using Vantor;

namespace Orvia;

/// <summary>The airport's modifiers: the ad boost, then every producer's donations in two phases.</summary>
public partial class AirportController
{
    public const string AD_BOOST_SOURCE = "AdBoost";
    public const string AD_BOOST_TARGET = "facility";

    /// <summary>
    /// Rebuilds every modifier from scratch and hands the result to every producer; then sets the
    /// customer capacity when the airport has one.
    /// </summary>
    public virtual void BuildModifiers()
    {
        modifiers.Clear();
        // An ad remover keeps the boost's slot even at multiplier 1, so what is shown stays the same.
        if (currentAdBoostMultiplier > 1 || GameState.current.hasAdRemover)
        {
            modifiers.AddModifier(new Modifier(ModifierConstants.MODIFIER_OUTPUT,
                StackableNumber.Multipier(currentAdBoostMultiplier), AD_BOOST_TARGET, AD_BOOST_SOURCE));
        }
        foreach (var donor in GetModifierDonators()) donor.DonateModifiers(ModifierPhase.metaModifiers, modifiers);
        foreach (var donor in GetModifierDonators()) donor.DonateModifiers(ModifierPhase.normal, modifiers);
        foreach (var modifiable in GetModifiables()) modifiable.Modify(modifiers);

        var baseCap = baseCustomerCap;
        if (baseCap > 0)
        {
            customerCap = baseCap + bonusCustomerCapacityEarned;
            aircrafts.primaryCurrencyCap = customerCap;
        }
        Messenger.Dispatch(MESSAGE_MODIFIERS_BUILT);
    }

    /// <summary>Every facility, then every aircraft, in list order.</summary>
    public IEnumerable<IModifierDonator> GetModifierDonators()
    {
        foreach (var facility in generators) yield return facility;
        foreach (var aircraft in aircrafts.generators) yield return aircraft;
    }

    /// <summary>Every facility, then every aircraft, in list order.</summary>
    public IEnumerable<IModifiable> GetModifiables()
    {
        foreach (var facility in generators) yield return facility;
        foreach (var aircraft in aircrafts.generators) yield return aircraft;
    }
}
