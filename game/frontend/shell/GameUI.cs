using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// How the simulation and the economy open and close UI entities: through the UI system of the game's
/// shell. Without a UI system (a headless tool, or before the shell exists) nothing opens.
/// </summary>
public static class GameUI
{
    /// <summary>The argument a question popup sets to true when the player answers yes, read once it closes.</summary>
    public const string PARAM_ANSWER = "answer";

    /// <summary>Opens the entity of that id with the arguments laid over its record's defaults; none without a UI system.</summary>
    public static UIEntityController? Spawn(string id, SmartDictionary? arguments = null) =>
        UISystem.exists ? UISystem.instance!.Spawn(id, arguments) : null;

    /// <summary>Closes every open entity of that id.</summary>
    public static void DespawnID(string id)
    {
        if (UISystem.exists) UISystem.instance!.DespawnID(id);
    }

    /// <summary>Opens a popup that asks the player and hands the answer (true for yes) over when it closes.</summary>
    public static void SpawnQuestion(string id, SmartDictionary arguments, Action<bool> answered)
    {
        if (Spawn(id, arguments) is not { } controller) return;
        // A simple popup keeps the player's answer on its view, still readable here; other question popups set the argument.
        controller.onDestroyed += closed => answered(closed.arguments.GetValue(PARAM_ANSWER, false) || closed.entity is Vantor.UI.SimplePopup { result: true });
    }
}
