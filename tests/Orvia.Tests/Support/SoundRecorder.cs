using Vantor;
using Vantor.UI;

namespace Orvia.Tests.Support;

/// <summary>Stands in for the audio system as the UI's sound player and keeps the events played, in order.</summary>
public sealed class SoundRecorder : IUISoundPlayer
{
    public readonly List<string> played = [];

    /// <summary>Takes the audio system's place for the rest of the test.</summary>
    public SoundRecorder() => ServiceProvider.DefaultProvider.SetService(typeof(IUISoundPlayer), this);

    public void PlaySound(string eventID) => played.Add(eventID);

    /// <summary>The events played that are among these, in order.</summary>
    public List<string> Of(params string[] events) => played.Where(events.Contains).ToList();
}
