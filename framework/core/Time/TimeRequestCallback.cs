namespace Vantor;

/// <summary>The answer to a time request: the provider's current UTC time, or none when it has no time.</summary>
public delegate void TimeRequestCallback(DateTime? currentTime);
