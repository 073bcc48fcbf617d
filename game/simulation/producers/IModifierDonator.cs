using Vantor;

namespace Orvia;

/// <summary>Something that adds modifiers to the airport's dictionary, once per phase.</summary>
public interface IModifierDonator
{
    void DonateModifiers(ModifierPhase phase, ModifierDictionary modifiers);
}
