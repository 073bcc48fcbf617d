using Engine.UI;

namespace Vantor;

/// <summary>Reads and writes the text of one kind of text graphic, so code can label any of them.</summary>
public interface IAnyTextLabelBridge
{
    bool CanBridgeType(Type labelType);

    string? GetText(Graphic graphic);

    void SetText(Graphic graphic, string? text);

    float GetFontSize(Graphic graphic);

    void SetFontSize(Graphic graphic, float fontSize);
}
