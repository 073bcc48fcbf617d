namespace Engine.UI;

/// <summary>Distances from the screen's edges to its safe area, in engine units.</summary>
public readonly record struct SafeAreaInsets(float Left, float Right, float Top, float Bottom);
