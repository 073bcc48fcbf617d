using System.Globalization;
using System.Text;
using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// One reward: a kind that selects its handler, a quantity and the kind's text parameters.
/// A value type, so a handler that edits its copy never changes the caller's item.
/// </summary>
[PolymorphicData]
public struct Awardable
{
    [JsonProperty("kind", NullValueHandling = NullValueHandling.Ignore)]
    public HashedString? kind;

    [JsonProperty("quantity")]
    public double quantity;

    [JsonProperty("components", NullValueHandling = NullValueHandling.Ignore)]
    public string?[]? components;

    [JsonProperty("origin", NullValueHandling = NullValueHandling.Ignore)]
    public string? origin;

    [JsonProperty("isHidden")]
    public bool isHidden;

    public Awardable(HashedString? kind, double quantity, string? origin = null, params string?[]? components)
    {
        this.kind = kind;
        this.quantity = quantity;
        this.origin = origin;
        this.components = components;
        isHidden = false;
    }

    /// <summary>The component at that index, or none outside the list.</summary>
    public readonly string? this[int index] =>
        components is not null && index >= 0 && index < components.Length ? components[index] : null;

    public readonly string ComponentsToString()
    {
        if (components is null) return string.Empty;
        return string.Join(", ", components.Select(c => c ?? "null"));
    }

    /// <summary>The form every log line uses, e.g. "currency, cash, x100".</summary>
    public override readonly string ToString()
    {
        var text = new StringBuilder();
        text.Append(kind?.ToString()).Append(", ");
        if (components is not null)
        {
            foreach (var component in components)
                text.Append(component ?? "null").Append(", ");
        }
        text.Append('x').Append(quantity.ToString("G", CultureInfo.InvariantCulture));
        return text.ToString();
    }
}
