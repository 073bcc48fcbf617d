namespace Vantor.Analytics.Publisher;

/// <summary>An amount of a virtual currency or of an item, by its name and type.</summary>
public sealed record PublisherAmount(string name, string type, int amount);

/// <summary>A real-money amount in a currency code.</summary>
public sealed record PublisherRealCurrency(string code, float amount);

/// <summary>What a purchase spent or received, or what a reward gave: currencies, items and an optional real amount.</summary>
public sealed record PublisherProduct
{
    public IReadOnlyList<PublisherAmount> virtualCurrencies { get; init; } = [];

    public IReadOnlyList<PublisherAmount> items { get; init; } = [];

    public PublisherRealCurrency? realCurrency { get; init; }
}

/// <summary>A reward: its product and its name.</summary>
public sealed record PublisherReward(PublisherProduct product, string name);

/// <summary>Whether the store confirmed a purchase's receipt.</summary>
public enum PublisherReceiptStatus
{
    success = 0,
    failure = 1,
}

/// <summary>The kind of an error event; the game reports undefined errors only.</summary>
public enum PublisherErrorType
{
    undefined = 0,
}
