namespace Vantor.Storyboard;

/// <summary>The storyboard's authored settings: its groups of sequences, shared presets and default entity arguments.</summary>
public sealed class StoryboardSettings
{
    public List<StoryboardSequenceGroup?> groups = [];
    public List<SkitCharacterAppearancePreset> characterAppearancePresets = [];
    public List<SkitCharacterTransformPreset> characterTransformPresets = [];
    public List<SkitTextBoxPresetModel> textboxPresets = [];
    public InspectorDictionary defaultUIArguments = CreateDefaultUIArguments();

    /// <summary>The defaults a new settings asset holds.</summary>
    public static InspectorDictionary CreateDefaultUIArguments() => new()
    {
        items =
        [
            new("blocksRaycasts", "true"),
            new("hasBackground", "false"),
            new("shouldShowcaseInteractionParent", "true"),
            new("passClicksToInteractionParent", "true"),
            new("indicatorScaleX", "1.0"),
            new("indicatorScaleY", "1.0"),
            new("animateSkitCharactersInOut", "true"),
        ],
    };

    /// <summary>Every sequence entry of every present group, in order; missing entries inside a group included.</summary>
    public IEnumerable<StoryboardSequenceModel?> GetSequenceModels()
    {
        foreach (var group in groups)
        {
            if (group is null) continue;
            foreach (var sequence in group.sequences) yield return sequence;
        }
    }

    /// <summary>The position of the first occurrence in <see cref="GetSequenceModels"/>, or -1.</summary>
    public int GetSequenceGlobalIndex(StoryboardSequenceModel? sequenceModel)
    {
        var index = 0;
        foreach (var model in GetSequenceModels())
        {
            if (model is not null && ReferenceEquals(model, sequenceModel)) return index;
            index++;
        }
        return -1;
    }

    public SkitCharacterAppearancePreset? FindAppearance(string? id) =>
        string.IsNullOrEmpty(id) ? null : characterAppearancePresets.FirstOrDefault(p => p is not null && p.id == id && !p.isEmpty);

    public SkitCharacterTransformPreset? FindTransform(string? id) =>
        string.IsNullOrEmpty(id) ? null : characterTransformPresets.FirstOrDefault(p => p is not null && p.id == id);

    public SkitTextBoxPresetModel? FindTextBox(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var preset in textboxPresets)
        {
            if (preset.id == id && !preset.isEmpty) return preset;
        }
        return null;
    }
}

/// <summary>A named group of sequences; the group's name restarts them together.</summary>
public sealed class StoryboardSequenceGroup
{
    public string name = string.Empty;
    public List<StoryboardSequenceModel?> sequences = [];
}

/// <summary>An authored sequence: its clips in play order. The asset name is the sequence id.</summary>
public sealed class StoryboardSequenceModel
{
    public string name = string.Empty;
    public bool skippable;
    public List<StoryboardClipModel?> clips = [];

    public override string ToString() => $"StoryboardSequenceModel({name})";
}
