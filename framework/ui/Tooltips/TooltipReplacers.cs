namespace Vantor.UI;

/// <summary>A text token value for a tooltip's label, set in the scene.</summary>
public sealed record KeyTextReplacer(string key, string value);

/// <summary>A number token value for a tooltip's label, set in the scene.</summary>
public sealed record KeyNumberReplacer(string key, double value);
