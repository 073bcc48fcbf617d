using System.Runtime.Serialization;
using Vantor;

namespace Orvia;

/// <summary>The repair step after the game state is read from a save.</summary>
public partial class GameState
{
    // A save may hold null or nonsense where no play writes it; start-up and the first update
    // dereference these, so they read as new, with a log, and everything else loads as saved.
    // Null collections and null entries are mended by the serialiser for every saved record.
    [OnDeserialized]
    private void OnLoaded(StreamingContext context)
    {
        const string owner = nameof(GameState);
        wallet = LoadedValues.OrNew(wallet, owner, "wallet");
        inventory = LoadedValues.OrNew(inventory, owner, "inventory");
        temporaryAdRemoverSecondsRemaining = LoadedValues.Finite(temporaryAdRemoverSecondsRemaining, 0, 0, owner, "temporaryAdRemoverSecondsRemaining");
    }
}
