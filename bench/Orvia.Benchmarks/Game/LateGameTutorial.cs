using Engine.Assets;
using Vantor;
using Vantor.Guidance;
using Vantor.Storyboard;

namespace Orvia.Benchmarks.Game;

/// <summary>
/// The first-time tutorial and guidance as a player who finished them long ago has them: every clip's
/// completion messages sent (they open the content the tutorial hands over), then the storyboard and the
/// guidance loaded from a save that records every sequence and target as done, and the letters that open
/// by themselves once the tutorial is over already read.
/// </summary>
internal static class LateGameTutorial
{
    public static void Finish()
    {
        FinishStoryboard();
        FinishGuidance();
        ReadLetters();
    }

    private static void ReadLetters()
    {
        if (MailSystem.instance is not { } mail) return;
        foreach (var letter in mail.allVisibleLetters.ToList())
            if (!mail.IsLetterRead(letter)) mail.MarkLetterAsRead(letter);
    }

    private static void FinishStoryboard()
    {
        if (StoryboardSystem.instance is not { } storyboard) return;
        // A storyboard switched off before it started has no settings yet: they are read as it reads them.
        var settings = storyboard.settings ?? StoryboardSettingsReader.Read(AssetLoader.instance?.LoadAsset<TextAsset>(storyboard.settingsAsset)?.text);
        if (settings is null) return;
        var done = new List<string>();
        foreach (var sequence in settings.GetSequenceModels())
        {
            if (sequence is null) continue;
            foreach (var clip in sequence.clips)
            {
                foreach (var message in clip?.onCompletedMessages ?? [])
                    if (!string.IsNullOrEmpty(message)) Messenger.Dispatch(message);
            }
            done.Add(sequence.name);
        }
        storyboard.UseSettings(settings);
        var save = new PersistentData();
        save.SaveObject(StoryboardSystem.SAVE_KEY_COMPLETED, done);
        storyboard.LoadData(save);
    }

    private static void FinishGuidance()
    {
        if (GuidanceSystem.instance is not { settings: { } settings } guidance) return;
        var records = settings.GetTargetModels()
            .Where(target => target is not null)
            .Select(target => new GuidanceTargetRecord { id = target!.name, completed = true })
            .ToList();
        var save = new PersistentData();
        save.SaveObject(GuidanceSystem.SAVE_KEY_TARGETS, records);
        guidance.LoadData(save);
    }
}
