/*
 * Runs the stage for one skit clip at a time. Becoming visible calls Refresh, which reads the
 * model and controllers from the arguments, hides the old speech boxes and starts loading the
 * characters. Each character view reports back through OnCharacterReported, and the last report
 * leads to OnCharactersInitialized, which brings in the text boxes and the tap prompt.
 * charactersLoading blocks taps until then, and characterLoadToken ties the reports to their
 * round. Character and text box views are kept in lists by position and reused, with surplus ones
 * emptied or hidden.
 */
using Engine.Scenes;
using Engine.UI;
using Vantor.UI;

namespace Vantor.Storyboard;

/// <summary>
/// The stage of a skit clip: its characters and speech boxes, an optional tutorial overlay, a tap prompt and
/// a skip button. A tap or the back key closes it, which completes the clip; the skip button cancels the
/// whole sequence. The stage stays open across the skits of a sequence and reuses the views it made.
/// </summary>
public class SkitUIEntityView : UIEntityView
{
    public const string ARG_SKIT_MODEL = SkitClipModel.ARG_SKIT_MODEL;
    /// <summary>
    /// These four are switches that count as true when the arguments do not hold them.
    /// </summary>
    public const string ARG_SKIPPABLE = "showSkipButton";
    public const string ARG_CLICK_TO_CLOSE = "clickToClose";
    public const string ARG_HAS_BACK_ACTION = "allowBackAction";
    public const string ARG_ALLOW_TAP_CTA = "allowTapCTA";

    public bool preloadAllPaperdolls = true;
    public bool preloadAllImages = true;
    public SkitCharacterView? characterTemplate;
    public SkitTextBoxView? textBoxTemplate;
    public SceneObject? characterContainer, textBoxContainer;
    public TutorialView? tutorialView;
    public SceneObject? skipButton;
    public SceneObject? tapIndicator;
    public List<string> shadeLayerIDs = [];
    public Image? tapIndicatorShadow;
    public event Action? onClick;

    /// <summary>
    /// Reports still awaited in the current round. Click and the back key do nothing to the stage
    /// while it is above zero.
    /// </summary>
    public int charactersLoading { get; private set; }
    /// <summary>
    /// Renewed for each round of loading, so a late report from an earlier round can be told apart
    /// and ignored.
    /// </summary>
    public Guid characterLoadToken { get; private set; }
    /// <summary>
    /// The sequence of the last Refresh, compared in InitializeCharacters to tell whether the views
    /// must forget their images.
    /// </summary>
    public HashedString? previousSequenceID;
    /// <summary>
    /// The view at index i shows character reference i. The list grows on demand and is not
    /// shortened here.
    /// </summary>
    public readonly List<SkitCharacterView> characters = [];
    public readonly List<SkitTextBoxView> textBoxes = [];
    public readonly List<UILayer> shadeLayers = [];
    private BackActionListener.BackAction? backHandler;

    public SkitClipModel? skitModel { get; private set; }
    public UIClipController? clipController { get; private set; }
    public StoryboardSequenceController? sequenceController { get; private set; }

    protected override void OnStart()
    {
        base.OnStart();
        if (shadeLayerIDs.Count == 0 || !UISystem.exists) return;
        foreach (var id in shadeLayerIDs)
        {
            if (UISystem.instance!.FindResource<UILayer>(id) is { } layer) shadeLayers.Add(layer);
        }
    }

    protected override void OnDestroy()
    {
        RemoveBackHandler();
        base.OnDestroy();
    }

    public override void OnBecomeVisible()
    {
        tutorialView?.OnBecomeVisible();
        base.OnBecomeVisible();
        Refresh();
    }

    public override void OnBecomeHidden()
    {
        tutorialView?.OnBecomeHidden();
        RemoveBackHandler();
        base.OnBecomeHidden();
    }

    private void RemoveBackHandler()
    {
        // The listener may already be gone when the stage is hidden or destroyed, hence the check
        // before it is reached.
        if (backHandler is not null && BackActionListener.exists) BackActionListener.instance!.RemoveBackAction(backHandler);
    }

    public virtual void Refresh()
    {
        // Removing before registering keeps a repeated Refresh from leaving the handler registered
        // twice. The same delegate is kept throughout, so what is removed is what was added.
        RemoveBackHandler();
        backHandler ??= OnCustomBackAction;
        if (BackActionListener.exists) BackActionListener.instance!.RegisterBackAction(backHandler);
        var args = arguments;
        skitModel = args.GetValue<SkitClipModel?>(ARG_SKIT_MODEL, null);
        clipController = args.GetValue<UIClipController?>(UIClipController.ARG_CLIP_CONTROLLER, null);
        sequenceController = args.GetValue<StoryboardSequenceController?>(UIClipController.ARG_SEQUENCE_CONTROLLER, null);
        if (canvasGroup is not null) canvasGroup.BlocksRaycasts = args.GetValue(TutorialView.ARG_BLOCKS_RAYCASTS, false);
        if (sequenceController is { hasPreloadedAssets: false } sequence)
        {
            if (preloadAllPaperdolls) StoryboardPreloader.PreloadPaperdolls(sequence);
            if (preloadAllImages) StoryboardPreloader.PreloadImages(sequence);
        }
        // The tutorial is set up in two halves: it starts here and finishes once the characters
        // are loaded, or straight away when there is no skit model.
        tutorialView?.StartInitialize(args);
        if (skitModel is not null)
        {
            // Boxes from the previous clip would otherwise stay up while the new characters load.
            HideAllTextBoxes();
            InitializeCharacters(OnCharactersInitialized);
        }
        else
        {
            tutorialView?.FinishInitialize();
        }
        // The button needs both the sequence's own permission and the argument. Without a sequence
        // model its state is left alone.
        if (sequenceController?.model is { } sequenceModel && skipButton is not null)
            skipButton.SetActive(sequenceModel.skippable && args.GetValue(ARG_SKIPPABLE, true));
        // Stored only after InitializeCharacters, which still needs the old value; set earlier, a
        // new sequence would never be noticed.
        previousSequenceID = clipController?.sequenceID ?? sequenceController?.id;
    }

    public virtual void InitializeCharacters(Action callback)
    {
        if (characterTemplate is null)
        {
            callback();
            return;
        }
        var sequenceID = clipController?.sequenceID ?? sequenceController?.id;
        var sequenceChanged = sequenceID != previousSequenceID;
        var references = skitModel?.characterReferences ?? [];
        // The full count is set before any view starts, because a view whose image is unchanged
        // reports from within Initialize. Counting up inside the loop would reach zero after the
        // first such view and run the callback too early.
        charactersLoading = references.Count;
        var token = Guid.NewGuid();
        characterLoadToken = token;
        var settings = StoryboardSystem.instance?.settings;
        // Covers both lists: with three views and two references, the first two are filled and the
        // third is emptied but kept for later.
        var count = Math.Max(characters.Count, references.Count);
        for (var i = 0; i < count; i++)
        {
            if (i < references.Count)
            {
                var view = ViewAt(characters, i, characterTemplate, characterContainer, "Skit Character");
                var model = SkitCharacterModel.FromReference(references[i], settings);
                // Must come before Initialize, which would otherwise see the same image key and
                // skip the load.
                if (sequenceChanged) view.OnSequenceChanged();
                view.Initialize(model, arguments, () => OnCharacterReported(token, callback));
            }
            else
            {
                characters[i].SetEmpty();
            }
        }
        // With no references no view will report, so the callback is run here instead.
        if (references.Count == 0) callback();
    }

    /// <summary>The view at that position, made from the template in the container (named "{name} {index}") when there is none yet.</summary>
    private T ViewAt<T>(List<T> views, int index, T template, SceneObject? container, string name) where T : Component
    {
        // Callers walk the indices upwards from zero, so a missing index is the next free one and
        // the new view lands at the position asked for.
        if (index < views.Count) return views[index];
        var copy = EngineObject.Instantiate(template.SceneObject, container ?? SceneObject);
        copy.Name = $"{name} {index}";
        copy.SetActive(true);
        var view = copy.GetComponent<T>()!;
        views.Add(view);
        return view;
    }

    private void OnCharacterReported(Guid token, Action callback)
    {
        // A report from a replaced round would lower the new round's count and bring the text in
        // before its characters are ready.
        if (token != characterLoadToken) return;
        charactersLoading--;
        if (charactersLoading <= 0) callback();
    }

    public virtual void OnCharactersInitialized()
    {
        // The tutorial finishes before hasInteractionObject is read below.
        tutorialView?.FinishInitialize();
        InitializeTextBoxes();
        var args = arguments;
        // The prompt appears only if a tap would close the stage and the tutorial has no object of
        // its own to interact with.
        var tapShown = (tutorialView is null || !tutorialView.hasInteractionObject) && args.GetValue(ARG_CLICK_TO_CLOSE, true) && args.GetValue(ARG_ALLOW_TAP_CTA, true);
        tapIndicator?.SetActive(tapShown);
        if (tapIndicatorShadow is not null)
        {
            // The shadow is shown only if nothing else darkens the screen: neither the tutorial's
            // background nor a visible blocker in one of the shade layers.
            var shaded = shadeLayers.Any(layer => layer.children.OfType<UIBlocker>().Any(b => b.isVisible));
            tapIndicatorShadow.Enabled = tapShown && tutorialView is not null && !args.GetValue(TutorialView.ARG_HAS_BACKGROUND, false) && !shaded;
        }
    }

    public virtual void InitializeTextBoxes()
    {
        if (textBoxTemplate is null) return;
        var references = skitModel?.textboxReferences ?? [];
        var settings = StoryboardSystem.instance?.settings;
        var count = Math.Max(textBoxes.Count, references.Count);
        for (var i = 0; i < count; i++)
        {
            if (i >= references.Count)
            {
                textBoxes[i].SceneObject.SetActive(false);
                continue;
            }
            var view = ViewAt(textBoxes, i, textBoxTemplate, textBoxContainer, "Skit Textbox");
            view.SceneObject.SetActive(true);
            var reference = references[i];
            var model = reference.textboxOverride;
            // A preset found by id supplies the layout, while the text key still comes from the
            // reference. Without settings or a matching preset, the reference's own override is
            // used whole.
            if (settings?.FindTextBox(reference.textboxID) is { } preset) model = SkitTextBoxModel.FromPreset(preset, reference.textboxOverride.localizationKey);
            view.Initialize(model);
        }
    }

    public virtual void HideAllTextBoxes()
    {
        foreach (var box in textBoxes) box.SceneObject.SetActive(false);
    }

    /// <summary>The tap on the stage; ignored while characters are still loading.</summary>
    public virtual void Click()
    {
        if (charactersLoading > 0) return;
        // Listeners hear the tap even when the arguments forbid closing, and they hear it before
        // the stage hides.
        onClick?.Invoke();
        if (arguments.GetValue(ARG_CLICK_TO_CLOSE, true)) SetVisibility(false);
    }

    /// <summary>The skip button: the whole sequence is cancelled and the stage hides.</summary>
    public virtual void Skip()
    {
        // The sequence is cancelled first, so anything that reacts to the hiding finds it already
        // cancelled.
        sequenceController?.CancelSequence(StoryboardSequenceController.REASON_SKIP_BUTTON);
        SetVisibility(false);
    }

    /// <summary>The back key: a tap when allowed; always handled, so it never reaches the screens beneath a skit.</summary>
    public override bool OnCustomBackAction()
    {
        // Going through Click means the closing switch applies here too: with it off, the back key
        // raises onClick but leaves the stage open.
        if (charactersLoading <= 0 && arguments.GetValue(ARG_HAS_BACK_ACTION, true)) Click();
        return true;
    }
}
