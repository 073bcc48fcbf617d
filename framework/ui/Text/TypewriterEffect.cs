using System.Collections;
using Engine.Scenes;
using Engine.UI;

namespace Vantor.UI;

/// <summary>Reveals its label's text one character every <see cref="delay"/> seconds.</summary>
public class TypewriterEffect : Component
{
    public float delay = 0.01f;
    public bool autoStart = true;

    private Label? label;

    protected override void OnStart()
    {
        label = GetComponent<Label>();
        if (autoStart) StartRoutine(Reveal());
    }

    /// <summary>Shows a new text from its first character; a reveal already running is not stopped.</summary>
    public void UpdateText(string updatedText)
    {
        label ??= GetComponent<Label>();
        if (label is null) return;
        label.Text = updatedText;
        StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        if (label is null) yield break;
        label.ForceLayout();
        var count = label.CharacterCount;
        label.MaxVisibleCharacters = 0;
        while (label.MaxVisibleCharacters < count)
        {
            yield return new WaitForSeconds(delay);
            label.MaxVisibleCharacters++;
        }
    }
}
