using System.Text;

namespace Vantor;

/// <summary>One step of text formatting; formatters are chained, each getting the previous one's output.</summary>
public interface ITextFormatter
{
    string FormatText(string input);

    /// <summary>
    /// Appends <see cref="FormatText"/>'s text of these characters. A formatter that reads characters
    /// writes them without making a string; any other one is still right through its string.
    /// </summary>
    void AppendFormatted(ReadOnlySpan<char> input, StringBuilder output) => output.Append(FormatText(input.ToString()));
}
