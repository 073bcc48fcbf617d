using System.Text.RegularExpressions;
using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// One set of stat values that can run or be paused and accept only the stats whose names match
/// its pattern. Created and kept by the <see cref="StatSystem"/>.
/// </summary>
public class StatSession
{
    /// <summary>What happens to <see cref="isPaused"/> when the session is loaded.</summary>
    public enum PauseBehaviour
    {
        rememberLast = 0,
        resumeOnLoad = 1,
        pauseOnLoad = 2,
    }

    // A pattern comes from remote or saved data; a runaway one must not stall a frame.
    private static readonly TimeSpan matchTimeout = TimeSpan.FromMilliseconds(50);

    public bool isPaused;
    public PauseBehaviour pauseBehaviour = PauseBehaviour.rememberLast;
    public string? regexString;
    public Regex? acceptableStatRegex;
    public Dictionary<HashedString, double> statValues = [];

    /// <summary>Set when the pattern text could not be compiled; such a session accepts no stat.</summary>
    public bool hasInvalidPattern { get; private set; }

    public StatSession()
    {
    }

    public StatSession(string? regexString) => this.regexString = regexString;

    /// <summary>Applies the pause behaviour and compiles the pattern text when not yet compiled.</summary>
    public void ApplyLoadRule()
    {
        switch (pauseBehaviour)
        {
            case PauseBehaviour.pauseOnLoad:
                isPaused = true;
                break;
            case PauseBehaviour.resumeOnLoad:
                isPaused = false;
                break;
        }
        if (!string.IsNullOrEmpty(regexString) && acceptableStatRegex is null && !hasInvalidPattern) CompilePattern();
    }

    /// <summary>Whether a change of the stat is written into this session.</summary>
    public bool CanStoreStat(HashedString statId)
    {
        if (hasInvalidPattern) return false;
        if (acceptableStatRegex is null) return true;
        try
        {
            return acceptableStatRegex.IsMatch(statId.originalString);
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Error($"[StatSession] The pattern \"{regexString}\" took too long on the stat \"{statId}\"; the stat is not stored");
            return false;
        }
    }

    public bool TryGetStatValue(HashedString statId, out double value) => statValues.TryGetValue(statId, out value);

    private void CompilePattern()
    {
        try
        {
            acceptableStatRegex = new Regex(regexString!, RegexOptions.CultureInvariant, matchTimeout);
        }
        catch (ArgumentException exception)
        {
            // Counting into a session the pattern was meant to restrict would give it wrong values;
            // refusing every stat keeps the values it has and lets the game go on.
            hasInvalidPattern = true;
            Log.Error($"[StatSession] The pattern \"{regexString}\" is invalid, the session accepts no stats: {exception.Message}");
        }
    }
}
