namespace Vantor.Analytics.Attribution;

/// <summary>Where the install came from, as the attribution service tells it.</summary>
public sealed record AttributionRecord(string? network, string? adGroup, string? campaign, string? creative, float? costAmount, string? costCurrency, string? costType);

public enum AttributionEnvironment
{
    sandbox = 0,
    production = 1,
}

/// <summary>How the attribution service is started: once per process.</summary>
public sealed record AttributionStartOptions
{
    public required string appToken { get; init; }

    public AttributionEnvironment environment { get; init; } = AttributionEnvironment.sandbox;

    /// <summary>Verbose logging, which the service may keep quiet in production.</summary>
    public bool verboseLog { get; init; } = true;

    public bool allowSuppressLogLevel { get; init; } = true;

    public bool sendInBackground { get; init; } = true;

    public bool needsCost { get; init; } = true;

    /// <summary>Told when the attribution changes; it may be called on another thread.</summary>
    public Action<AttributionRecord>? onAttributionChanged { get; init; }
}

/// <summary>One tracked event: its token and optionally its revenue and the purchase's transaction.</summary>
public sealed record AttributionEvent(string token)
{
    public double? revenue { get; init; }

    public string? currency { get; init; }

    public string? transactionId { get; init; }
}

/// <summary>One ad impression's revenue, as the ad mediation reports it.</summary>
public sealed record AdRevenueRecord(string source, double revenue, string currency, string? network, string? adUnit, string? placement)
{
    public const string MediationSource = "applovin_max_sdk";
}
