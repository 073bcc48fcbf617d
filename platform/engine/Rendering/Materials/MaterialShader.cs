namespace Engine.Rendering;

/// <summary>
/// What a material draws with: the properties the shader knows, with their defaults, and which of them
/// the numbered material properties of a graphic set (slot 0 is the first number of the list).
/// </summary>
public sealed class MaterialShader
{
    private readonly Dictionary<string, float> defaults;

    public MaterialShader(string name, IReadOnlyList<string> slots, IReadOnlyDictionary<string, float> defaults)
    {
        Name = name;
        Slots = slots;
        this.defaults = new Dictionary<string, float>(defaults, StringComparer.Ordinal);
        foreach (var slot in slots) this.defaults.TryAdd(slot, 0f);
    }

    public string Name { get; }

    /// <summary>The property each numbered material property sets, by number.</summary>
    public IReadOnlyList<string> Slots { get; }

    public IReadOnlyDictionary<string, float> Defaults => defaults;

    public bool Declares(string property) => defaults.ContainsKey(property);

    public float DefaultOf(string property) => defaults.TryGetValue(property, out var value) ? value : 0f;

    public override string ToString() => Name;
}
