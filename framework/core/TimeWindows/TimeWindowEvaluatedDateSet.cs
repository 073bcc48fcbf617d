namespace Vantor;

/// <summary>Raised each time a window's evaluated date is set, so owners can store it.</summary>
public delegate void TimeWindowEvaluatedDateSet(TimeWindow timeWindow, DateTime evaluatedDate);
