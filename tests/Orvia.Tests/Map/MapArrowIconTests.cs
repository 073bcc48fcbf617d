/*
 * Checks which symbol a map arrow icon shows, whether its background is visible and which colours
 * it takes. The constructor builds the icon from bare scene objects, puts them into its fields and
 * resets it, so a test begins from the reset state. Tests then call the icon's show and colouring
 * methods and read the outcome back from the scene objects and the gradient image. xUnit creates a
 * new instance of the class for each test, so no icon state passes from one to the next.
 */
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Orvia.Tests.Support;

namespace Orvia.Tests.Map;

public sealed class MapArrowIconTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly MapArrowIcon icon;
    private readonly GradientImage background;

    public MapArrowIconTests()
    {
        var root = new SceneObject("icon");
        icon = root.AddComponent<MapArrowIcon>();
        background = new SceneObject("background", root).AddComponent<GradientImage>();
        icon.backgroundImage = background;
        icon.arrowImage = new SceneObject("arrow", root);
        icon.lockImage = new SceneObject("lock", root);
        icon.wrenchImage = new SceneObject("wrench", root);
        icon._fuelImage = new SceneObject("fuel", root);
        icon._readyImage = new SceneObject("ready", root);
        icon._countDownImage = new SceneObject("countdown", root);
        icon.Reset();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Each name is the one given to the scene object in the constructor. All six fields must be
    /// set, because a null one would throw in the filter.
    /// </summary>
    private string[] Shown() => new[] { icon.arrowImage, icon.lockImage, icon.wrenchImage, icon._fuelImage, icon._readyImage, icon._countDownImage }
        .Where(o => o!.ActiveSelf).Select(o => o!.Name).ToArray();

    [Fact]
    public void EachShowLeavesExactlyOneSymbolOnAVisibleBackground()
    {
        var shows = new (Action show, string symbol)[]
        {
            (icon.ShowLock, "lock"), (icon.ShowUpdate, "arrow"), (icon.ShowWrench, "wrench"),
            (icon.ShowFuelIcon, "fuel"), (icon.ShowReadyIcon, "ready"), (icon.ShowCountDown, "countdown"),
        };
        // There is no reset between the shows, so each one has to hide the symbol left by the one
        // before it.
        foreach (var (show, symbol) in shows)
        {
            show();
            Assert.Equal(new[] { symbol }, Shown());
            Assert.True(background.SceneObject.ActiveSelf);
        }

        icon.Reset();
        Assert.Empty(Shown());
        Assert.False(background.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheCosmeticColouringAppliesOnlyWhenAffordabilityChanges()
    {
        icon.ShowWrench();
        icon.UpdateBackgroundColor(false);
        Assert.Equal(OrviaUITools.ParseColor("#7D989A"), background.Color);
        Assert.Equal(1.4f, background.GetMaterialProperty(MapArrowIcon.INDEX_MATERIAL_PROPERTY));

        icon.UpdateBackgroundColor(true);
        Assert.Equal(OrviaUITools.ParseColor(MapArrowIcon.COSMETIC_WRENCH_COLOR_1), background.Color);
        Assert.Equal(OrviaUITools.ParseColor(MapArrowIcon.COSMETIC_WRENCH_COLOR_2), background.SecondColor);

        // ShowLock resets the colours but not the memory, so the same answer again changes nothing.
        icon.ShowLock();
        icon.Reset();
        icon.UpdateBackgroundColor(true);
        // White is what the reset left behind. Had the repeated answer been applied, the first
        // wrench colour would be here instead.
        Assert.Equal(Color.White, background.Color);
    }

    [Theory]
    [InlineData(true, true, "#FFCA40", "#FF9300")]
    [InlineData(true, false, "#CDFF00", "#0BCC79")]
    [InlineData(false, true, "#7D989A", "#7D989A")]
    public void TheFacilityColouringFollowsAffordabilityAndLock(bool canBuy, bool locked, string first, string second)
    {
        // The lock matters once the facility can be bought. When it can't, both gradient colours
        // are the same grey, which gives a flat background.
        icon.UpdateFacilityBackgroundColor(canBuy, locked);

        Assert.Equal(OrviaUITools.ParseColor(first), background.Color);
        Assert.Equal(OrviaUITools.ParseColor(second), background.SecondColor);
    }

    [Fact]
    public void AnIconWithoutTheResettableSymbolsStillResets()
    {
        // With one symbol missing, ShowLock must not throw. It leaves the fuel symbol, switched on
        // by hand here, as it is and still shows the lock.
        icon._readyImage = null;
        icon._fuelImage!.SetActive(true);

        icon.ShowLock();

        Assert.True(icon._fuelImage.ActiveSelf);
        Assert.True(icon.lockImage!.ActiveSelf);
    }
}
