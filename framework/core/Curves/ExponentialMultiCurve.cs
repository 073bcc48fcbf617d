namespace Vantor;

/// <summary>A curve of exponential segments, used for cash costs.</summary>
public sealed class ExponentialMultiCurve(List<ExponentialCurveSegment> segments) : AbstractMultiCurve<ExponentialCurveSegment>(segments);
