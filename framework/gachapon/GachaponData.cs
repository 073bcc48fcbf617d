namespace Vantor;

/// <summary>The loaded gachapon data, one store for the process, made on first use.</summary>
public sealed class GachaponData
{
    private static GachaponData? current;

    public static GachaponData instance => current ??= new GachaponData();

    public Dictionary<HashedString, GachaponModel> gachapons = [];

    public Dictionary<HashedString, GachaponSource> gachaSources = [];

    public Dictionary<HashedString, GachaponStackModel> gachaStacks = [];

    /// <summary>Three new empty dictionaries.</summary>
    public void Clear()
    {
        gachapons = [];
        gachaSources = [];
        gachaStacks = [];
    }

    /// <summary>Forgets the store; the next use makes a new one. Called where the draw system goes away.</summary>
    public static void Reset() => current = null;
}
