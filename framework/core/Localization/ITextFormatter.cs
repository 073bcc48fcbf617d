namespace Vantor;

/// <summary>One step of text formatting; formatters are chained, each getting the previous one's output.</summary>
public interface ITextFormatter
{
    string FormatText(string input);
}
