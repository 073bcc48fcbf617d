/*
 * Shows one state of a map item's button at a time. Each Show method first calls Reset, which
 * hides the symbols and whitens the gradient, then turns on the background and its own symbol, and
 * some of them also paint a gradient. The colour updates and the timer text act on whatever is
 * showing and switch no symbol. The parts are wired from outside and may be null, in which case
 * the step that needs them is skipped.
 */
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Widgets;
using Orvia.Frontend;

namespace Orvia;

/// <summary>
/// The small button floating above a map item: one symbol (lock, up-arrow, wrench, fuel can, ready mark or
/// countdown) on a gradient that tells whether the player can afford the action.
/// </summary>
public class MapArrowIcon : Component
{
    public const int INDEX_MATERIAL_PROPERTY = 2;
    public const string UNLOCK_COLOR_1 = "#FFCA40";
    public const string UNLOCK_COLOR_2 = "#FF9300";
    public const float UNLOCK_MATERIAL_PROPERTY = 1.5f;
    public const string UPGRADE_COLOR_1 = "#CDFF00";
    public const string UPGRADE_COLOR_2 = "#0BCC79";
    public const float UPGRADE_MATERIAL_PROPERTY = 1.4f;
    public const string COSMETIC_WRENCH_COLOR_1 = "#07C8F5";
    public const string COSMETIC_WRENCH_COLOR_2 = "#A24EFF";

    public SceneObject? arrowImage;
    public SceneObject? lockImage;
    public SceneObject? wrenchImage;
    public SceneObject? _fuelImage;
    public SceneObject? _readyImage;
    public SceneObject? _countDownImage;
    public GradientImage? backgroundImage;
    public Label? _countDowAnyTextLabel;
    public Button? ButtonReference;

    /// <summary>The affordability the cosmetic colouring applied last.</summary>
    public bool couldBuy { get; private set; }

    protected override void OnCreate() => Reset();

    /// <summary>Back to no symbol and no background; templates call it again once their parts are wired.</summary>
    public void Reset()
    {
        if (backgroundImage is not null)
        {
            backgroundImage.Color = Engine.Mathematics.Color.White;
            backgroundImage.SecondColor = Engine.Mathematics.Color.White;
        }

        arrowImage?.SetActive(false);
        lockImage?.SetActive(false);
        wrenchImage?.SetActive(false);
        // These three count as one set: when any of them is not wired, none of them is touched
        // here.
        if (_fuelImage is not null && _readyImage is not null && _countDownImage is not null)
        {
            _fuelImage.SetActive(false);
            _readyImage.SetActive(false);
            _countDownImage.SetActive(false);
        }

        backgroundImage?.SceneObject.SetActive(false);
    }

    public void ShowLock()
    {
        Reset();
        ShowBackground();
        lockImage?.SetActive(true);
        // Has to follow Reset, which would paint the disabled gradient over with white.
        Disabled();
    }

    public void ShowUpdate()
    {
        Reset();
        ShowBackground();
        arrowImage?.SetActive(true);
        Disabled();
    }

    public void ShowWrench()
    {
        Reset();
        ShowBackground();
        // Keeps the remembered affordability in step with the disabled gradient painted next.
        // UpdateBackgroundColor returns early on an unchanged value, so a leftover true would make
        // a later call with true leave the wrench looking disabled.
        couldBuy = false;
        Disabled();
        wrenchImage?.SetActive(true);
        backgroundImage?.SetMaterialProperty(INDEX_MATERIAL_PROPERTY, UPGRADE_MATERIAL_PROPERTY);
    }

    public void ShowFuelIcon()
    {
        Reset();
        // Painted after Reset for the same reason as the disabled gradient, and before the
        // background is switched on.
        if (backgroundImage is not null) OrviaUITools.SetOrangeButtonGradient(backgroundImage);
        ShowBackground();
        _fuelImage?.SetActive(true);
    }

    /// <summary>
    /// Paints no gradient, so the background keeps the white that Reset gave it; the countdown does
    /// the same.
    /// </summary>
    public void ShowReadyIcon()
    {
        Reset();
        ShowBackground();
        _readyImage?.SetActive(true);
    }

    public void ShowCountDown()
    {
        Reset();
        ShowBackground();
        _countDownImage?.SetActive(true);
    }

    public void UpdateResetTimer(ReadOnlySpan<char> localizedString)
    {
        if (_countDowAnyTextLabel is not null) _countDowAnyTextLabel.SetText(localizedString);
    }

    /// <summary>The icon shows no price.</summary>
    public void UpdateCost(string localizedString)
    {
    }

    /// <summary>The cosmetic colouring; applied only when the affordability changed.</summary>
    public void UpdateBackgroundColor(bool canBuy)
    {
        // Starts out false, so a first call with false paints nothing and relies on the gradient
        // already there.
        if (canBuy == couldBuy) return;
        couldBuy = canBuy;
        if (backgroundImage is null) return;
        if (canBuy) OrviaUITools.SetRegularButtonGradient(backgroundImage);
        else OrviaUITools.SetDisabledButtonGradient(backgroundImage);
    }

    /// <summary>
    /// Repaints on every call and neither reads nor writes couldBuy. Affordability is tested first:
    /// an item that is locked and too expensive gets the disabled gradient, a locked but affordable
    /// one the action gradient, and an unlocked affordable one the money gradient.
    /// </summary>
    public void UpdateFacilityBackgroundColor(bool canBuy, bool locked)
    {
        if (backgroundImage is null) return;
        if (!canBuy) OrviaUITools.SetDisabledButtonGradient(backgroundImage);
        else if (locked) OrviaUITools.SetActionButtonGradient(backgroundImage);
        else OrviaUITools.SetMoneyButtonGradient(backgroundImage);
    }

    private void ShowBackground() => backgroundImage?.SceneObject.SetActive(true);

    private void Disabled()
    {
        if (backgroundImage is not null) OrviaUITools.SetDisabledButtonGradient(backgroundImage);
    }
}
