using Engine.UI;
using Vantor;
using Vantor.Storyboard;

namespace Orvia.Frontend;

/// <summary>
/// The game's skit stage: as the framework's, with each speech box naming its speaker, the character shown
/// as speaking, by the key "skit_speaker/" and the character's appearance id.
/// </summary>
public class OrviaSkitStage : SkitUIEntityView
{
    public const string SPEAKER_KEY_PREFIX = "skit_speaker/";

    public override void InitializeTextBoxes()
    {
        base.InitializeTextBoxes();
        var speaker = skitModel?.characterReferences.FirstOrDefault(r => r.isActive).appearanceID;
        var name = string.IsNullOrEmpty(speaker) ? null : LocalizationSystem.localizer[SPEAKER_KEY_PREFIX + speaker];
        foreach (var box in textBoxes)
        {
            if (box is OrviaSkitTextBox named) named.SetSpeaker(name);
        }
    }
}

/// <summary>A speech box with a name plate above its top-left corner.</summary>
public class OrviaSkitTextBox : SkitTextBoxView
{
    public Label? speakerLabel;
    public Engine.Scenes.SceneObject? namePlate;

    public void SetSpeaker(string? name)
    {
        namePlate?.SetActive(!string.IsNullOrEmpty(name));
        if (speakerLabel is not null) speakerLabel.Text = name ?? string.Empty;
    }
}

/// <summary>Points the overlay's tutorial view at the shared showcase layer once the overlay is made.</summary>
public class TutorialShowcaseLink : BaseBehaviour
{
    public TutorialView? view;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (view is not null) view.showcaseLayer ??= TutorialLayer.FindShowcase();
    }
}
