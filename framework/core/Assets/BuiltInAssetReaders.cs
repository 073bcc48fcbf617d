using Engine.Assets;

namespace Vantor;

/// <summary>
/// How each asset type is read from the built-in resources, by resource path. Text, bytes,
/// textures, sprites and the build information are known here; asset kinds defined elsewhere (atlases)
/// register their reader when they are introduced.
/// </summary>
public static class BuiltInAssetReaders
{
    private static readonly object gate = new();
    private static List<(Type Type, Func<string, object?> Read)> readers =
    [
        (typeof(TextAsset), path => Resources.LoadText(path) is { } text ? new TextAsset(Path.GetFileName(path), text) : null),
        (typeof(string), Resources.LoadText),
        (typeof(byte[]), Resources.LoadBytes),
        (typeof(Texture), Resources.LoadTexture),
        (typeof(Sprite), Resources.LoadSprite),
        (typeof(VantorInfo), path => Resources.LoadText(path) is { } text ? VantorInfo.Read(text) : null),
    ];

    /// <summary>Adds or replaces the reader of a type.</summary>
    public static void Register<T>(Func<string, T?> read) where T : class
    {
        lock (gate)
            readers = [.. readers.Where(r => r.Type != typeof(T)), (typeof(T), path => read(path))];
    }

    /// <summary>The reader of exactly T, else the first whose type is a T; null when none.</summary>
    public static T? Read<T>(string path) where T : class
    {
        List<(Type Type, Func<string, object?> Read)> current;
        lock (gate) current = readers;
        var reader = current.FirstOrDefault(r => r.Type == typeof(T)).Read
            ?? current.FirstOrDefault(r => typeof(T).IsAssignableFrom(r.Type)).Read;
        return reader?.Invoke(path) as T;
    }
}
