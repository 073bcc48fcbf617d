using Engine.Mathematics;

namespace Orvia.Frontend;

/// <summary>The ticket colours of one currency; <see cref="currencyID"/> is a global currency or an airport currency name ("cash").</summary>
public record struct CurrencyData(string? currencyID, Color ticketColor, Color ticketSecondaryColor);
