using Newtonsoft.Json;
using Vantor;

namespace Orvia.Tests.Support;

/// <summary>The shipped named powers of ten on the process's localizer for the life of the scope.</summary>
public sealed class ShippedNumberNames : IDisposable
{
    private readonly List<NumberNameEntry> previous = LocalizationSystem.localizer.numberNameEntries;

    private ShippedNumberNames() =>
        LocalizationSystem.localizer.numberNameEntries = Load();

    public static ShippedNumberNames Installed() => new();

    public static List<NumberNameEntry> Load() =>
        JsonConvert.DeserializeObject<List<NumberNameEntry>>(RepositoryContent.ReadText("StaticData/NumberNames.json"))!;

    public void Dispose() => LocalizationSystem.localizer.numberNameEntries = previous;
}
