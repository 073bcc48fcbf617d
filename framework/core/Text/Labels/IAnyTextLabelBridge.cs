using Engine.UI;

namespace Vantor;

/// <summary>Reads and writes the text of one kind of text graphic, so code can label any of them.</summary>
public interface IAnyTextLabelBridge
{
    bool CanBridgeType(Type labelType);

    string? GetText(Graphic graphic);

    void SetText(Graphic graphic, string? text);

    /// <summary>Shows these characters; a component that takes characters makes no string of them.</summary>
    void SetText(Graphic graphic, ReadOnlySpan<char> characters) => SetText(graphic, characters.ToString());

    float GetFontSize(Graphic graphic);

    void SetFontSize(Graphic graphic, float fontSize);
}
