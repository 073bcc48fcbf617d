namespace Vantor.UI;

/// <summary>A scene named by a field: its name, its path and its place in the build (-1 when it is not built).</summary>
public readonly record struct SceneReference(string name, string path, int buildIndex)
{
    public bool isInBuild => buildIndex >= 0;
}
