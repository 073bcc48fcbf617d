using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;
using UISystem = Vantor.UISystem;

namespace Window.Tests.Map;

/// <summary>
/// The details of the security lanes in the window: the title in the band keeps the letters that hang below
/// its line, so "Security" does not read "Securitv".
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class FacilityDetailsTitleWindowTests
{
    private const string Security = "security@1_regional";

    [SkippableFact]
    public void The_title_of_the_security_details_shows_its_descenders()
    {
        using var window = WindowSession.Open("facility-details-title");
        var runtime = window.StartGame();
        var script = new TapScript(runtime, new System.Numerics.Vector2(270, 20));

        script.Step(260);
        script.At(() =>
        {
            GameState.current.AddCurrency(Orvia.Economy.AirportCurrency.cash, 1000);
            var security = GameState.current.currentAirport!.OpenFacility(Security);
            Assert.NotNull(security);
            UISystem.instance!.Spawn(UIConstants.popup_facility_details, new SmartDictionary { ["facilityController"] = security });
        });
        script.Step(60);
        script.Shot("facility-details-security.png");
        var below = default(Engine.Mathematics.Rect);
        var text = "";
        script.At(() =>
        {
            var label = EngineObject.FindFirstObjectOfType<FacilityDetailsPopup>()!.nameLabel!;
            text = label.Text;
            var title = label.SceneObject.RequireRectTransform().WorldRect;
            // Letters hang from the line's top; below the baseline (the last fifth of the size) only the y's tail reaches.
            var line = label.Layout.Lines[0];
            var size = label.Layout.FontSize;
            below = new Engine.Mathematics.Rect(title.X, title.Y + line.Top - size, title.Width, size * 0.15f);
        });
        script.Step(2);
        var screen = script.Capture(window).Values.Single();

        Assert.Contains("y", text);
        var tail = screen.Count(below, c => c.R8 > 220 && c.G8 > 220 && c.B8 > 220);
        Assert.True(tail > 6, $"no white letter below the title's baseline ({tail} pixels in {below})");
    }
}
