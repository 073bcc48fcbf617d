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
        var references = skitModel?.characterReferences ?? [];
        var speaking = references.FindIndex(r => r.isActive);
        SkitCharacterReference? speaker = speaking < 0 ? null : references[speaking];
        var name = string.IsNullOrEmpty(speaker?.appearanceID) ? null : LocalizationSystem.localizer[SPEAKER_KEY_PREFIX + speaker.Value.appearanceID];
        // The name plate sits on the speaker's side of the box.
        var onRight = speaker is { } reference && SkitCharacterModel.FromReference(reference, StoryboardSystem.instance?.settings).side == SkitCharacterSide.right;
        foreach (var box in textBoxes)
        {
            if (box is OrviaSkitTextBox named) named.SetSpeaker(name, onRight);
        }
    }
}

/// <summary>A speech box with a name plate above its top-left corner.</summary>
public class OrviaSkitTextBox : SkitTextBoxView
{
    public Label? speakerLabel;
    public Engine.Scenes.SceneObject? namePlate;

    public void SetSpeaker(string? name, bool onRight)
    {
        namePlate?.SetActive(!string.IsNullOrEmpty(name));
        if (speakerLabel is not null) speakerLabel.Text = name ?? string.Empty;
        if (namePlate?.GetRectTransform() is not { } plate) return;
        var corner = new System.Numerics.Vector2(onRight ? 1f : 0f, 1f);
        plate.AnchorMin = plate.AnchorMax = plate.Pivot = corner;
        plate.AnchoredPosition = new System.Numerics.Vector2(onRight ? -22f : 22f, 20f);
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
