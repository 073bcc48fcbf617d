namespace Vantor;

/// <summary>The platform's advertising id, asked for once and answered later with (id, tracking enabled, error text).</summary>
public interface IAdvertisingIdSource
{
    /// <summary>False when the platform refuses the request; the answer then never comes.</summary>
    bool RequestAdvertisingId(Action<string?, bool, string?> onFound);
}
