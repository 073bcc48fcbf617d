namespace Vantor;

/// <summary>A curve of linear segments, used for outputs and customer costs.</summary>
public sealed class LinearMultiCurve(List<LinearCurveSegment> segments) : AbstractMultiCurve<LinearCurveSegment>(segments);
