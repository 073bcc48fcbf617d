using Engine.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// A shader and the values of its properties, by name or by the id <see cref="PropertyToId"/> gives a
/// name. A property never set answers the shader's default (0 for names the shader does not know).
/// Materials are shared by reference: copy one with <see cref="Material(Material)"/> to change it for
/// some graphics only. A read-only material (the shared default) refuses changes.
/// </summary>
public sealed class Material
{
    private static readonly object idLock = new();
    // Read without the lock: every frame asks for ids; only a new name takes the lock.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = [];

    private readonly Dictionary<int, float> floats = [];
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private bool reportedReadOnly;
    private int version;

    public Material(MaterialShader shader, string? name = null)
    {
        Shader = shader;
        Name = name ?? shader.Name;
    }

    /// <summary>A changeable copy: same shader, values and keywords; later changes to either leave the other alone.</summary>
    public Material(Material other)
    {
        Shader = other.Shader;
        Name = other.Name;
        foreach (var (id, value) in other.floats) floats[id] = value;
        keywords.UnionWith(other.keywords);
    }

    private Material(MaterialShader shader, string name, bool readOnly) : this(shader, name) => IsReadOnly = readOnly;

    public MaterialShader Shader { get; }

    public string Name { get; set; }

    public bool IsReadOnly { get; }

    /// <summary>Changes with every value or keyword set, so what is read from the material can be kept until then.</summary>
    internal int Version => version;

    /// <summary>What the UI draw reads from this material, kept here and read again once <see cref="Version"/> moves.</summary>
    internal Engine.UI.MaterialDrawValues? DrawValues { get; set; }

    /// <summary>The same id for the same name, for the whole process.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (ids.TryGetValue(name, out var known)) return known;
        lock (idLock)
        {
            if (ids.TryGetValue(name, out var id)) return id;
            id = names.Count;
            names.Add(name);
            ids[name] = id;
            return id;
        }
    }

    /// <summary>Whether the shader declares the property or it was set on this material.</summary>
    public bool HasProperty(string name) => Shader.Declares(name) || floats.ContainsKey(PropertyToId(name));

    public bool HasProperty(int id) => floats.ContainsKey(id) || (NameOf(id) is { } name && Shader.Declares(name));

    public float GetFloat(string name) => floats.TryGetValue(PropertyToId(name), out var value) ? value : Shader.DefaultOf(name);

    public float GetFloat(int id) =>
        floats.TryGetValue(id, out var value) ? value : NameOf(id) is { } name ? Shader.DefaultOf(name) : 0f;

    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);

    public void SetFloat(int id, float value)
    {
        if (RefuseChange(id)) return;
        floats[id] = value;
        version++;
    }

    /// <summary>Integers are stored as floats, as shaders read them.</summary>
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public int GetInt(int id) => (int)MathF.Round(GetFloat(id));

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetInt(int id, int value) => SetFloat(id, value);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void EnableKeyword(string keyword)
    {
        if (!RefuseChange(null) && keywords.Add(keyword)) version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (!RefuseChange(null) && keywords.Remove(keyword)) version++;
    }

    public override string ToString() => $"{Name} ({Shader.Name})";

    /// <summary>A read-only material that graphics share when none is assigned.</summary>
    internal static Material CreateShared(MaterialShader shader, string name) => new(shader, name, readOnly: true);

    private static string? NameOf(int id)
    {
        lock (idLock) return id >= 0 && id < names.Count ? names[id] : null;
    }

    private bool RefuseChange(int? id)
    {
        if (!IsReadOnly) return false;
        if (!reportedReadOnly)
        {
            var what = id is { } propertyId ? $" property \"{NameOf(propertyId)}\"" : " keywords";
            Log.Error($"[Material] \"{Name}\" is shared and read-only; its{what} stay as they are. Copy it with new Material(material) first.");
            reportedReadOnly = true;
        }
        return true;
    }
}
