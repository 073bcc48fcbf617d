using Engine.Text;

namespace Vantor.UI;

/// <summary>
/// Untrusted text (player names, mail bodies from the backend) goes into rich-text labels through
/// here, so markup inside it shows as typed instead of adding links, colours or sizes.
/// </summary>
public static class RichTextEscaping
{
    public static string Escape(string? text) => RichTextParser.Escape(text);

    /// <summary>Sets the label's text to the untrusted text, shown exactly as typed.</summary>
    public static void SetUntrustedText(this AnyTextLabel label, string? text) => label.SetTextIfNotNull(Escape(text));
}
