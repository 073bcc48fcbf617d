using Engine.Scenes;

namespace Vantor;

/// <summary>Reads and writes the text of one kind of text component, so code can label any of them.</summary>
public interface IAnyTextLabelBridge
{
    bool CanBridgeType(Type labelType);

    string? GetText(Component graphic);

    void SetText(Component graphic, string? text);

    float GetFontSize(Component graphic);

    void SetFontSize(Component graphic, float fontSize);
}
