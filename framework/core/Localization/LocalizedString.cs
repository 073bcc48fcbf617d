namespace Vantor;

/// <summary>A text that arrives already translated; an empty language marks the text of no particular language.</summary>
public sealed class LocalizedString
{
    public string language = "";
    public string? value;

    public LocalizedString()
    {
    }

    public LocalizedString(string language, string? value)
    {
        this.language = language;
        this.value = value;
    }
}
