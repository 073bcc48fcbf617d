/*
 * Checks how a map view swaps its art, forwards taps and reports finished clips, with no game
 * running around it. The constructor builds one view with an arrow icon and a canvas group, which
 * the tests share through fields. Art comes from built-in templates, so a load is over when
 * UpdateCosmeticView returns; a frame is run where a test then checks what a release removed.
 */
using Engine.Scenes;
using Engine.UI;
using Orvia.Tests.Support;

namespace Orvia.Tests.Map;

public sealed class CosmeticMapViewTests : IDisposable
{
    private readonly EngineScope engine = new();
    private readonly LogCapture log = new();
    private readonly CosmeticMapView view;
    private readonly CanvasGroup group;

    public CosmeticMapViewTests()
    {
        var root = UIObject.Create("view");
        view = root.AddComponent<CosmeticMapView>();
        view.ParentView = UIObject.Create("art", root);
        view.ArrowIcon = MapArrowIconTemplate.Build().GetComponent<MapArrowIcon>();
        group = root.AddComponent<CanvasGroup>();
        view.mainCanvasGroups = [group];
        view.Initialize("fountain@1_regional", "airports/1_regional_map");
        view.templateSource = new BuiltInMapArt();
    }

    public void Dispose()
    {
        log.Dispose();
        engine.Dispose();
    }

    [Fact]
    public void ABuiltInTemplateIsPlacedHiddenWithinTheCallAndTheOldArtStaysUntilReleased()
    {
        // Alpha starts at 0 so that the later check for 1 proves the update itself wrote it.
        group.Alpha = 0f;
        view.UpdateCosmeticView("map_fountain_0");

        Assert.False(view.IsLoadingAsset());
        var first = view.CurrentImage!;
        Assert.False(first.ActiveSelf);
        Assert.Equal(1f, group.Alpha);
        Assert.NotNull(view.GetMainImageRectransform());

        // New art arrives inactive. Without this call the first image would not be active when the
        // second update has to leave it showing.
        view.SetCurrentViewActive(true);
        view.UpdateCosmeticView("map_fountain_1");
        Assert.Same(first, view.PreviousImage);
        Assert.True(first.ActiveSelf);

        view.ReleasePrefab("map_fountain_0");
        engine.Host.RunFrame();
        Assert.False(first.IsAlive);
        Assert.True(view.CurrentImage!.IsAlive);
    }

    [Fact]
    public void AFailedLoadKeepsTheOldArtShowingAndAReleaseDoesNotTakeIt()
    {
        view.UpdateCosmeticView("map_fountain_0");
        view.SetCurrentViewActive(true);
        var shown = view.CurrentImage!;

        view.UpdateCosmeticView("map_nothing_0");
        // The failed load left map_fountain_0 as the current image, so this release names art
        // still in use. In the test above the same release destroys it, because there it had been
        // replaced.
        view.ReleasePrefab("map_fountain_0");
        engine.Host.RunFrame();

        Assert.False(view.IsLoadingAsset());
        Assert.True(shown.IsAlive);
        Assert.Same(shown, view.CurrentImage);
        Assert.True(log.Contains("[CosmeticMapView] Unable to load the prefab \"map_nothing_0\" from asset bundle \"airports/1_regional_map\"", LogLevel.Error));
    }

    [Fact]
    public void ATapOnTheArtOrTheIconRaisesOneClick()
    {
        var clicks = 0;
        view.OnClicked += (_, e) =>
        {
            clicks++;
            Assert.Same(view.Transform, e.transform);
        };
        view.UpdateCosmeticView("map_fountain_0");
        engine.Host.RunFrame();

        view.CurrentImage!.GetComponent<CosmeticView>()!.ButtonReference!.OnClick.Invoke();
        view.ArrowIcon!.ButtonReference!.OnClick.Invoke();

        Assert.Equal(2, clicks);
        Assert.Equal("MapCosmetic - fountain@1_regional", view.SceneObject.Name);
    }

    [Fact]
    public void AFinishedClipIsReportedOnce()
    {
        view.CustomAnimationTriggerOnAnimationFinish("Start");
        Assert.True(view.IntroAnimationEnded());
        // Asking uses up the report: a second question about the same clip gets false.
        Assert.False(view.IntroAnimationEnded());

        view.CustomAnimationTriggerOnAnimationFinish("End");
        Assert.False(view.IntroAnimationEnded());
        Assert.False(view.EndAnimationEnded());
    }

    [Fact]
    public void WithoutArtTheButtonAndPulseCallsDoNothing()
    {
        // No art was requested, so there is no current image, and the icon's button must stay
        // interactable.
        view.SetButtonEnabled(false);
        view.StartPulseFadeAnimation();
        view.SetAlpha(0f);

        Assert.True(view.ArrowIcon!.ButtonReference!.Interactable);
        Assert.Null(view.GetMainImageRectransform());
    }
}
