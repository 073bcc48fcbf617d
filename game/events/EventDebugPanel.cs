using System.Globalization;
using Engine.Diagnostics;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The developer panel that ends the current event with chosen outcomes: a 1-based rank (−1 for the last), a place and a board size.</summary>
public class EventDebugPanel : DebugPanel
{
    public InputField? rankInputField, positionInputField, fieldSizeInputField;

    /// <summary>Ends the event with the values entered; bound when the panel is made.</summary>
    public Button? endEventButton;

    public override string defaultDisplayName => "Event";

    protected override void OnCreate()
    {
        base.OnCreate();
        endEventButton?.OnClick.AddListener(DebugEndEvent);
    }

    /// <summary>Ends the current airport's event with the entered values; nothing ends when one is not a whole number.</summary>
    public void DebugEndEvent()
    {
        if (!TryRead(rankInputField?.Text, out var rank) || !TryRead(positionInputField?.Text, out var position) || !TryRead(fieldSizeInputField?.Text, out var size)) return;
        EventObserver.EndEvent(GameState.current.eventForCurrentAirport, rank == -1 ? -1 : rank - 1, position, size);
    }

    private static bool TryRead(string? text, out int value)
    {
        var cleaned = (text ?? "").Trim().Replace("\u0003", "", StringComparison.Ordinal);
        if (int.TryParse(cleaned, NumberStyles.Number, CultureInfo.CurrentCulture, out value)) return true;
        Log.Error($"[EventDebugPanel] \"{cleaned}\" is not a whole number; no event is ended");
        return false;
    }
}
