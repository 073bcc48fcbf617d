using Engine.Hosting;
using Engine.Scenes;
using Engine.UI.Events;

namespace Engine.UI.Widgets;

/// <summary>
/// A one-line text field: a press selects it, and while it is selected the frame's typed characters are
/// appended, Backspace takes the last one away and Enter ends the editing. The text label shows the text with
/// a blinking caret while editing, the placeholder while the text is empty. Keys pressed while it is selected
/// are its own (<see cref="Input.SelectedTakesText"/>), not shortcuts.
/// </summary>
public class InputField : Selectable, ITextInputHandler
{
    private const double CaretBlinkSeconds = 0.5;

    private string text = "";
    private bool shownCaret;
    private string? shownText;

    /// <summary>Shows the text (and the caret while editing).</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>The most characters the field takes; 0 or less for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Told of every change of the text.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Told when editing ends (Enter, or the selection moving away).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => text;
        set => Set(value, notify: true);
    }

    public bool isEditing => EventSystem.Current?.SelectedObject == SceneObject && IsInteractable();

    public void SetTextWithoutNotify(string value) => Set(value, notify: false);

    public override void OnDeselect(EventData eventData)
    {
        base.OnDeselect(eventData);
        OnEndEdit.Invoke(text);
        Show();
    }

    protected override void OnStart() => Show();

    protected override void OnUpdate()
    {
        if (isEditing)
        {
            if (Input.TypedText is { Length: > 0 } typed) Set(text + Printable(typed), notify: true);
            if (Input.GetKeyDown(Key.Backspace) && text.Length > 0) Set(text[..^1], notify: true);
            if (Input.GetKeyDown(Key.Enter))
            {
                EventSystem.Current?.SetSelected(null);
                return;
            }
        }
        Show();
    }

    private void Set(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == text) return;
        text = value;
        Show();
        if (notify) OnValueChanged.Invoke(text);
    }

    // Control characters (a tab or a line break typed into one line) are left out.
    private static string Printable(string typed)
    {
        foreach (var c in typed)
            if (char.IsControl(c)) return string.Concat(typed.Where(ch => !char.IsControl(ch)));
        return typed;
    }

    private void Show()
    {
        var caret = isEditing && (long)(Engine.Time.UnscaledTimeSinceStart / CaretBlinkSeconds) % 2 == 0;
        if (Placeholder is not null) Placeholder.Enabled = text.Length == 0 && !isEditing;
        if (TextComponent is null || (caret == shownCaret && ReferenceEquals(text, shownText))) return;
        (shownCaret, shownText) = (caret, text);
        TextComponent.Text = caret ? text + "|" : text;
    }
}
