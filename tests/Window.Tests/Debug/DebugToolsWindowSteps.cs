/*
 * Turns developer menu actions into queued script steps for the tests. The methods add taps, waits
 * and pauses to the given TapScript and return before these are played; key presses go into keys
 * with the frame they are due, and the test passes that list on when it calls Capture. Calls must
 * follow the order of use, such as OpenMenu, Filter, Row, Option and CloseOptions, because each
 * tap looks for something an earlier step brought up. The static lookups give null or an empty
 * sequence while the menu is absent, so waits can keep polling.
 */
using Engine.Scenes;
using Orvia;
using Orvia.Frontend;
using Vantor;

namespace Window.Tests.Debug;

/// <summary>
/// The developer menu steps the debug tool tests share: open the panel selector and pick a panel (which also
/// empties the filter), type a filter, tap a row of a category and an option of the list it opened.
/// </summary>
internal sealed class DebugToolsWindowSteps(TapScript script)
{
    /// <summary>The X keysyms of F1 to F8, in order.</summary>
    public static readonly uint[] FunctionKeysyms = [0xffbe, 0xffbf, 0xffc0, 0xffc1, 0xffc2, 0xffc3, 0xffc4, 0xffc5];

    /// <summary>
    /// Filled in call order, so the frames ascend as long as callers add their own keys at the
    /// current script.frame.
    /// </summary>
    public readonly List<(int Frame, uint Keysym)> keys = [];

    public static DebugUI? Menu => DebugUI.exists ? DebugUI.instance : null;

    public static ActionPanel? Actions => Menu?.FindPanel<ActionPanel>(null);

    public static IEnumerable<DebugEntry> ModalRows(string category) =>
        Menu is { isCurrentPanelModal: true, currentPanel: ActionPanel modal } ? modal.GetCategoryView(category).entries : [];

    /// <summary>
    /// Records the frame before queuing the wait, so the press comes first and the wait sees its
    /// effect.
    /// </summary>
    public void Key(uint keysym, string name, Func<bool> came, int maxFrames = 60)
    {
        keys.Add((script.frame, keysym));
        script.Until(name, came, maxFrames);
    }

    /// <summary>
    /// Sends the same Tab key as CloseMenu, so the two must alternate: called on an open menu, this
    /// would close it and the wait would run out.
    /// </summary>
    public void OpenMenu() => Key(KeyScript.TabKeysym, "the open menu", () => Menu is { isUIVisible: true });

    public void CloseMenu() => Key(KeyScript.TabKeysym, "the closed menu", () => Menu is { isUIVisible: false });

    /// <summary>Picks the panel through the selector; its filter starts empty.</summary>
    public void Panel(string name)
    {
        script.Tap("the panel selector button", () => Menu?.root?.SceneObject.FindChild("Header/" + DebugMenuTemplate.SelectorButtonName));
        script.Until("the open panel selector", () => Menu?.panelSelectCanvasGroup is { Alpha: 1f, Interactable: true }, 30);
        script.Step(3);
        script.Tap($"the {name} panel's choice", () => Menu?.panelSelectContainer?.FindChild("Panel Choice - " + name));
        // Both conditions matter: the panel must have changed, and the filter must be empty before
        // a caller types a new one.
        script.Until($"the {name} panel", () => Menu?.currentPanel?.displayName == name && Menu.filterText == "", 30);
        script.Step(5);
    }

    public void Filter(string text)
    {
        script.Tap("the filter field", () => Menu?.filterInput?.SceneObject);
        script.Step(4);
        keys.AddRange(KeyScript.Typing(script.frame, text));
        // The limit grows with the text: 24 frames for "7d", 46 for the 13 characters of "complete
        // goal". The field must equal the text exactly, so stray characters would let the wait run
        // out.
        script.Until($"the typed filter \"{text}\"", () => Menu?.filterText == text, 20 + 2 * text.Length);
        script.Step(8);
    }

    /// <summary>
    /// Pauses without waiting for a result, since some rows open an option list and others act at
    /// once; the caller queues the fitting wait.
    /// </summary>
    public void Row(string category, string label)
    {
        script.Tap($"the {label} row", () => Actions?.GetCategoryView(category).FindEntry(label)?.SceneObject);
        script.Step(6);
    }

    public void Option(string category, string option, string afterwards, Func<bool> came, int maxFrames = 60)
    {
        script.Until("the option list", () => ModalRows(category).Any(), 30);
        // Matches the row's whole text, so option "0" does not pick a row that merely contains a
        // zero.
        script.Tap($"the option {option}", () => ModalRows(category).FirstOrDefault(r => r.text == option)?.SceneObject);
        script.Until(afterwards, came, maxFrames);
        script.Step(6);
    }

    public void CloseOptions(string category)
    {
        script.Tap("the option list's Close", () => ModalRows(category).FirstOrDefault(r => r.text == DebugUIActionExtensions.CLOSE_ACTION)?.SceneObject);
        script.Until("the actions panel again", () => Menu is { isCurrentPanelModal: false }, 30);
        script.Step(5);
    }

    public static bool MainScreenLoaded() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true };
}
