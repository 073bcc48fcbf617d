namespace Engine.Scenes;

/// <summary>
/// A value computed from the scene, kept while the version it was computed at stands (see
/// <see cref="SceneWorld.ChangeVersion"/>): reads in between return it without computing it again.
/// </summary>
internal struct KeptUntilChange<T> where T : struct
{
    private T value;
    private int version;
    private bool kept;

    public readonly bool TryGet(int currentVersion, out T result)
    {
        result = value;
        return kept && version == currentVersion;
    }

    public T Keep(T computed, int currentVersion)
    {
        (value, version, kept) = (computed, currentVersion, true);
        return computed;
    }
}
