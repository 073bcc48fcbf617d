using Engine.UI;

namespace Vantor;

/// <summary>The bridge for the UI toolkit's plain <see cref="Label"/> and its subclasses.</summary>
[ImportableType(ImportableTypeMethod.instantiate)]
public sealed class BasicTextLabelBridge : IAnyTextLabelBridge
{
    public bool CanBridgeType(Type labelType) => typeof(Label).IsAssignableFrom(labelType);

    public string? GetText(Graphic graphic) => ((Label)graphic).Text;

    public void SetText(Graphic graphic, string? text) => ((Label)graphic).Text = text ?? "";

    public void SetText(Graphic graphic, ReadOnlySpan<char> characters) => ((Label)graphic).SetText(characters);

    public float GetFontSize(Graphic graphic) => ((Label)graphic).FontSize;

    /// <summary>Font sizes are whole points; a fractional size is cut toward zero.</summary>
    public void SetFontSize(Graphic graphic, float fontSize) => ((Label)graphic).FontSize = MathF.Truncate(fontSize);
}
