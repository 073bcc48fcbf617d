using Engine.UI;

namespace Vantor.UI;

/// <summary>The bridge for the rich text label: exactly that component type, with fractional font sizes.</summary>
[ImportableType(ImportableTypeMethod.instantiate)]
public sealed class RichTextLabelBridge : IAnyTextLabelBridge
{
    public bool CanBridgeType(Type labelType) => labelType == typeof(Label);

    public string? GetText(Graphic graphic) => ((Label)graphic).Text;

    public void SetText(Graphic graphic, string? text) => ((Label)graphic).Text = text ?? "";

    public void SetText(Graphic graphic, ReadOnlySpan<char> characters) => ((Label)graphic).SetText(characters);

    public float GetFontSize(Graphic graphic) => ((Label)graphic).FontSize;

    public void SetFontSize(Graphic graphic, float fontSize) => ((Label)graphic).FontSize = fontSize;
}
