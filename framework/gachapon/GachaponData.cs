namespace Vantor;

/// <summary>The loaded gachapon data, one store for the process, made on first use.</summary>
public sealed class GachaponData
{
    private static GachaponData? current;

    public static GachaponData instance => current ??= new GachaponData();

    public Dictionary<HashedString, GachaponModel> gachapons = [];
}
