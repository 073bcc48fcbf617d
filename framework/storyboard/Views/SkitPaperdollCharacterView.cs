/*
 * Replaces the sprite loading of SkitCharacterView with layers loaded from a loadout. The base
 * Initialize still decides whether anything must load; if so, InitializeImage starts
 * ShowPaperdoll, and OnPaperdollInitialized finishes once the loadout is in.
 * previousCharacterModel carries the shown character from one call to the next and decides whether
 * the slides run. ClearPaperdoll wipes that memory together with the base image key, so the next
 * model loads afresh. Colours set by the base blends are passed on to the layers.
 */
using System.Collections;
using Engine.Mathematics;
using Vantor.Paperdoll;

namespace Vantor.Storyboard;

/// <summary>
/// A skit character drawn as a layered paperdoll from a loadout id. A new character (another parent id than
/// the one shown) slides out, its layers clear, the new loadout loads and it slides in; a change of mood
/// within one character ("chef/happy" to "chef/sad") reloads the layers in place.
/// </summary>
public class SkitPaperdollCharacterView : SkitCharacterView, IMessageObserver
{
    public PaperdollView? paperdoll;
    /// <summary>
    /// The character last shown or being loaded. Null means nobody, so the next model counts as a
    /// new character.
    /// </summary>
    public SkitCharacterModel? previousCharacterModel;

    /// <summary>Kept for the scene; clearing on an unload follows only the paperdoll's own locking.</summary>
    public bool clearPaperdollOnAssetBundleUnload = true;

    protected override void OnStart()
    {
        base.OnStart();
        // Both messages lead to ClearPaperdoll, the second only while the paperdoll's assets are
        // not locked. The layers then stay empty until a later Initialize loads them.
        Messenger.RegisterObserver(PaperdollSystem.MESSAGE_PREFERRED_LOADOUT_CHANGED, this, ClearPaperdoll);
        Messenger.RegisterObserver(AssetBundleSystem.MESSAGE_UNUSED_ASSET_UNLOADED, this, OnAssetBundlesUnloaded);
    }

    public override void SetEmpty()
    {
        base.SetEmpty();
        ClearPaperdoll();
    }

    public override void OnSequenceChanged()
    {
        base.OnSequenceChanged();
        previousCharacterModel = null;
    }

    public override void InitializeImage(SkitCharacterModel model, SmartDictionary arguments, Action? callback)
    {
        // Stops an earlier ShowPaperdoll, slide or blend, which would otherwise go on moving the
        // view. The handles are dropped because their routines have ended.
        StopAllRoutines();
        scaleRoutine = colorRoutine = null;
        if (IsActiveAndEnabled) StartRoutine(ShowPaperdoll(model, arguments, callback));
    }

    private IEnumerator ShowPaperdoll(SkitCharacterModel model, SmartDictionary arguments, Action? callback)
    {
        var inOut = arguments.GetValue(ARG_ANIMATE_IN_OUT, true);
        var animateOut = arguments.GetValue(ARG_ANIMATE_OUT, true);
        // Must be worked out before previousCharacterModel is overwritten below, and is handed on
        // so that the slide-in follows the same decision.
        var changed = DidCharacterChange(model);
        if (changed)
        {
            // The old character leaves by its own side, not by that of its successor; without an
            // old one the new model's side is used.
            if (inOut && animateOut) yield return PanOut(previousCharacterModel?.side ?? model.side);
            // Clearing keeps the old character from showing while the new loadout loads. For a
            // mere change of mood this is skipped, so the old layers stay up until replaced.
            paperdoll?.SetAllLayersToEmptySprite();
        }
        if (!setupPositionAfterImage) InitializePosition(model, arguments);
        previousCharacterModel = model;
        if (paperdoll is null)
        {
            OnPaperdollInitialized(model, arguments, callback, changed);
            yield break;
        }
        paperdoll.InitializeWithLoadout(model.imageID, () => OnPaperdollInitialized(model, arguments, callback, changed));
    }

    /// <summary>
    /// Compares only the part before the slash: "chef/happy" to "waiter/happy" is a change,
    /// although the mood is the same.
    /// </summary>
    public virtual bool DidCharacterChange(SkitCharacterModel model) =>
        previousCharacterModel is not { } previous || GetParentCharacterID(previous.imageID) != GetParentCharacterID(model.imageID);

    public virtual void OnPaperdollInitialized(SkitCharacterModel model, SmartDictionary arguments, Action? callback, bool didCharacterChange)
    {
        if (!IsAlive) return;
        var inOut = arguments.GetValue(ARG_ANIMATE_IN_OUT, true);
        var animateIn = arguments.GetValue(ARG_ANIMATE_IN, true);
        // Placement comes before the slide-in, because PanIn takes the position it finds as its
        // destination.
        if (setupPositionAfterImage) InitializePosition(model, arguments);
        InitializeActiveness(model, arguments, false);
        if (matchImageSize) MatchImageSize();
        // With a slide, the callback is left to PanIn and runs when the character has arrived;
        // otherwise it runs now. It is passed down one of the two ways only, so it is not run
        // twice.
        if (didCharacterChange && inOut && animateIn && IsActiveAndEnabled) StartRoutine(PanIn(model.side, callback));
        else callback?.Invoke();
    }

    public virtual void ClearPaperdoll()
    {
        previousCharacterModel = null;
        previousCharacterImage = null;
        previousCharacterBundle = null;
        paperdoll?.SetAllLayersToEmptySprite();
    }

    /// <summary>
    /// Cuts at the first slash, so "chef/angry/loud" gives "chef", and an id without a slash is its
    /// own parent. Null and empty ids both give an empty string and so compare as equal.
    /// </summary>
    public virtual string GetParentCharacterID(string? characterID)
    {
        if (string.IsNullOrEmpty(characterID)) return string.Empty;
        var slash = characterID.IndexOf('/');
        return slash < 0 ? characterID : characterID[..slash];
    }

    public virtual void OnAssetBundlesUnloaded()
    {
        // The pattern also matches a missing paperdoll, in which case only the remembered
        // character and image key are cleared.
        if (paperdoll is not { lockAssets: true }) ClearPaperdoll();
    }

    public override void SetColor(Color color)
    {
        base.SetColor(color);
        paperdoll?.TintPaperdoll(color);
    }

    /// <summary>
    /// Tints the layers at each step of a blend; with SetColor alone they would change only when
    /// the blend ends.
    /// </summary>
    protected override void ApplyColor(Color color)
    {
        base.ApplyColor(color);
        paperdoll?.TintPaperdoll(color);
    }
}
