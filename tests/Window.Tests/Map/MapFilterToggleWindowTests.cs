using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;

namespace Window.Tests.Map;

/// <summary>
/// The map's round filter switch read as a player sees it: in each mode its icon sits whole and centred in
/// the button, and a label under it says which markers the map shows.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class MapFilterToggleWindowTests
{
    private static MapScreen? Screen => EngineObject.FindFirstObjectOfType<MapScreen>();

    private static SceneObject? Toggle => Screen?.mapFilterToggle;

    private static string? LabelText() =>
        Toggle?.GetComponentsInChildren<Label>().FirstOrDefault(l => l.SceneObject.ActiveInHierarchy && l.SceneObject.Name == "Mode Label")?.Text;

    [SkippableFact]
    public void Each_mode_shows_its_icon_whole_and_centred_with_a_label()
    {
        using var window = WindowSession.Open("map-filter-toggle");
        var script = new TapScript(window.StartGame(), new Vector2(-10, -10));
        var targets = new TapTargets();
        var labels = new List<string?>();
        Rect button = default, hint = default;

        script.Until(() => EngineObject.FindFirstObjectOfType<MainScreenView>() is { isLoaded: true }, 260);
        script.Step(10);
        script.At(() =>
        {
            // A new player may already be on the map; this test starts there either way.
            if (Screen is not { screenVisible: true }) Vantor.Messenger.Dispatch(UINavigator.MESSAGE_GO_TO_THE_MAP);
        });
        script.Step(60);
        script.At(() =>
        {
            Assert.True(Toggle is { ActiveInHierarchy: true }, "the map shows no filter switch");
            button = Toggle!.RequireRectTransform().WorldRect;
            hint = (Toggle.FindChild("Hint") ?? throw new Xunit.Sdk.XunitException("no hint dot on the filter switch")).RequireRectTransform().WorldRect;
            labels.Add(LabelText());
        });
        script.Shot("map-filter-1-facilities.png");
        script.Tap(() => targets.Centre(Toggle, "the map's filter switch"));
        script.Step(20);
        script.At(() => labels.Add(LabelText()));
        script.Shot("map-filter-2-cosmetics.png");
        script.Step(2);

        var shots = script.Capture(window);
        targets.AssertNothingMissing();

        Assert.Equal(2, labels.Count);
        Assert.All(labels, l => Assert.False(string.IsNullOrWhiteSpace(l), "the filter switch has no label"));
        Assert.NotEqual(labels[0], labels[1]);
        foreach (var shot in shots.Values) AssertIconWholeAndCentred(shot, button, hint);
    }

    /// <summary>
    /// The icon's white pixels inside the button's face (above its label): their box is centred on the face
    /// and keeps clear of the face's rim, so nothing of the icon is cut off. The first-visit dot's white rim
    /// at the corner is not part of the icon.
    /// </summary>
    private static void AssertIconWholeAndCentred(ScreenPixels shot, Rect button, Rect hint)
    {
        var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var centre = button.Center;
        var radius = button.Width / 2f;
        // Above the ribbon along the switch's foot, which is white too (window y grows upwards).
        for (var y = button.Y + 16f; y < button.YMax; y++)
        for (var x = button.X; x < button.XMax; x++)
        {
            if (Vector2.Distance(new Vector2(x, y), centre) > radius - 2f || hint.Contains(new Vector2(x, y))) continue;
            var c = shot.At(x, y);
            if (c.R8 < 235 || c.G8 < 235 || c.B8 < 235) continue;
            (minX, minY, maxX, maxY) = (MathF.Min(minX, x), MathF.Min(minY, y), MathF.Max(maxX, x), MathF.Max(maxY, y));
        }
        Assert.True(maxX > minX, "no icon on the filter switch");
        var iconCentre = (minX + maxX) / 2f;
        Assert.InRange(iconCentre, centre.X - 3f, centre.X + 3f);
        // Clear of the rim: the icon keeps within the face's inner circle.
        foreach (var corner in new[] { new Vector2(minX, maxY), new Vector2(maxX, maxY) })
            Assert.True(Vector2.Distance(corner, centre) < radius + 4f, $"the icon reaches the switch's rim at {corner}");
    }
}
