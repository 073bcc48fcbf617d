namespace Vantor.Analytics;

/// <summary>Edits a consumer's own copy of an event; false keeps the event from that consumer.</summary>
public delegate bool CustomEventPreprocessor(object consumer, string eventName, Dictionary<string, object?> eventProperties);

/// <summary>Supplies properties added to every event; the sequence may be read lazily at send time.</summary>
public delegate IEnumerable<(string name, object? value)> GetCommonEventProperties();
