using Engine.Mathematics;

namespace Engine.UI.Immediate;

public enum GuiAlignment
{
    UpperLeft,
    MiddleLeft,
    MiddleCenter,
}

/// <summary>How one kind of control looks: its text, its face in each state, its size.</summary>
public sealed class GuiStyle
{
    public float fontSize = 14f;
    public string? font;
    public Color textColor = Color.White;
    public Color face = Color.Clear;
    public Color hoverFace = Color.Clear;
    public Color pressedFace = Color.Clear;
    public Color outline = Color.Clear;
    public float cornerRadius;
    public GuiAlignment alignment = GuiAlignment.UpperLeft;
    /// <summary>The control's height; 0 fits its text.</summary>
    public float fixedHeight;
    public float padding = 4f;
    public float margin = 2f;

    public GuiStyle Copy() => (GuiStyle)MemberwiseClone();
}

/// <summary>The styles of every control; <see cref="Default"/> is a dark, legible developer look.</summary>
public sealed class GuiSkin
{
    public GuiStyle box = new() { face = Color.FromBytes(24, 28, 38, 235), outline = Color.FromBytes(90, 100, 125), cornerRadius = 8f, padding = 10f };
    public GuiStyle label = new() { textColor = Color.FromBytes(232, 236, 244) };
    public GuiStyle button = new()
    {
        textColor = Color.White, face = Color.FromBytes(58, 92, 160), hoverFace = Color.FromBytes(74, 112, 186),
        pressedFace = Color.FromBytes(40, 66, 120), cornerRadius = 6f, alignment = GuiAlignment.MiddleCenter, padding = 8f, margin = 4f,
    };
    public GuiStyle textField = new()
    {
        textColor = Color.FromBytes(20, 24, 32), face = Color.FromBytes(236, 240, 246), outline = Color.FromBytes(120, 140, 180),
        cornerRadius = 4f, alignment = GuiAlignment.MiddleLeft, padding = 6f, margin = 4f,
    };
    public Color disabledTint = new(1f, 1f, 1f, 0.4f);

    public static GuiSkin Default { get; } = new();

    /// <summary>A style by its name ("button", "label", "box", "textfield"), as tools ask for one to copy.</summary>
    public GuiStyle this[string name] => name.ToLowerInvariant() switch
    {
        "button" => button,
        "box" => box,
        "textfield" => textField,
        _ => label,
    };
}
