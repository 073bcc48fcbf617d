using Engine.Scenes;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Debug;

/// <summary>The started game with the developer menu, a new player at the home airport, and the rows of a category to press.</summary>
public sealed class DebugActionFixture : IDisposable
{
    public DebugActionFixture()
    {
        Playing = new PlayingGame();
        // The player's airport is the save's current one, as after a real load.
        GameState.current.airports[Airport.id!] = Airport;
        GameState.current.currentAirportID = Airport.id;
    }

    public PlayingGame Playing { get; }

    public AirportController Airport => Playing.Airport;

    public static ActionPanel Actions => DebugUI.instance!.FindPanel<ActionPanel>(null)!;

    /// <summary>The row's labels of the category, in order.</summary>
    public static IEnumerable<string> Labels(string category) => Actions.GetCategoryView(category).entries.Select(e => e.text);

    /// <summary>Presses the row; it must exist.</summary>
    public static void Press(string category, string label)
    {
        var row = Actions.GetCategoryView(category).FindEntry(label) as ActionView;
        Assert.True(row is not null, $"No row \"{label}\" in \"{category}\"");
        row!.InvokeAction();
    }

    /// <summary>Presses a row with options and then chooses one in the option panel it opened.</summary>
    public static void Choose(string category, string label, string option)
    {
        Press(category, label);
        Assert.True(DebugUI.instance!.isCurrentPanelModal, $"\"{label}\" opened no option panel");
        var modal = (ActionPanel)DebugUI.instance.currentPanel!;
        var row = modal.GetCategoryView(category).FindEntry(option) as ActionView;
        Assert.True(row is not null, $"No option \"{option}\" under \"{label}\"");
        row!.InvokeAction();
    }

    /// <summary>The option texts the row lists when pressed now, past its "Close" entry.</summary>
    public static List<string> Options(string category, string label)
    {
        Press(category, label);
        var modal = (ActionPanel)DebugUI.instance!.currentPanel!;
        var options = modal.GetCategoryView(category).entries.Select(e => e.text).Skip(1).ToList();
        DebugUI.instance.RestoreLastNonModalPanel();
        return options;
    }

    public void Dispose() => Playing.Dispose();
}
