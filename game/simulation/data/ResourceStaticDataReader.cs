using Engine.Assets;
using Engine.Diagnostics;
using Vantor;

namespace Orvia;

/// <summary>
/// Static data from the built-in resources through the framework's JSON settings. A missing
/// document gives none silently; an unreadable one is logged and gives none.
/// </summary>
public sealed class ResourceStaticDataReader : IStaticDataReader
{
    public T? LoadJson<T>(string id) where T : class
    {
        var text = Resources.LoadText(id);
        if (text is null) return null;
        try
        {
            return JsonSerializer.DeserializeObject<T>(text);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[StaticDataReader] Could not read \"{id}\" as {typeof(T).Name}");
            return null;
        }
    }
}
