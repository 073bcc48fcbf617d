using Engine.Mathematics;
using Engine.UI;
using Newtonsoft.Json;
using Orvia;
using Orvia.Frontend;
using static Orvia.Frontend.ScreenLayout;

namespace Window.Tests.Aircraft;

/// <summary>
/// Every aircraft of the home airport drawn in the window, owned and still locked: each has a picture of its
/// own (size, propellers or jets, windows or a cargo door, its livery), and a locked one keeps its shape.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class AircraftPictureWindowTests
{
    private const float Tile = 120f;

    private static List<AircraftModel> HomeFleet() =>
        JsonConvert.DeserializeObject<List<AircraftModel>>(File.ReadAllText(Path.Combine(RepositoryPaths.Root, "content", "StaticData", "Airports", "1_regional_aircraft.json")))!
            .OrderBy(a => a.sortOrder).ToList();

    [SkippableFact]
    public void Each_aircraft_of_the_home_airport_has_a_picture_of_its_own_owned_and_locked()
    {
        using var window = WindowSession.Open("aircraft-pictures");
        var runtime = window.StartEngine();
        var fleet = HomeFleet();
        Assert.True(fleet.Count >= 6, "the home airport has fewer aircraft than expected");

        var canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        Place("Background", canvas, 0, 0, 540, 960).With<Image>(i => i.Color = Color.FromBytes(30, 44, 80));
        var holders = new List<(Engine.Scenes.SceneObject Owned, Engine.Scenes.SceneObject Locked)>();
        for (var i = 0; i < fleet.Count; i++)
        {
            var top = 20f + (i * 150f);
            var owned = Place($"{fleet[i].id} owned", canvas, -130f, top, Tile, Tile);
            var locked = Place($"{fleet[i].id} locked", canvas, 130f, top, Tile, Tile);
            AircraftIconArt.Draw(owned, fleet[i], fleet[i].ranks[0].normalVariant);
            AircraftIconArt.Draw(locked, fleet[i], fleet[i].ranks[0].normalVariant, locked: true);
            holders.Add((owned, locked));
        }
        var screen = window.Capture("aircraft-pictures.png", new FixedDeltaRunner(runtime, 1.0 / 60), 3);

        // Pictures differ pixel by pixel between every two aircraft, owned and locked alike.
        for (var a = 0; a < fleet.Count; a++)
            for (var b = a + 1; b < fleet.Count; b++)
            {
                Assert.True(Differing(screen, holders[a].Owned, holders[b].Owned) > 150, $"{fleet[a].id} and {fleet[b].id} look the same");
                Assert.True(Differing(screen, holders[a].Locked, holders[b].Locked) > 150, $"locked {fleet[a].id} and {fleet[b].id} look the same");
            }
    }

    /// <summary>How many pixels differ between two equally sized tiles on the screen.</summary>
    private static int Differing(ScreenPixels screen, Engine.Scenes.SceneObject first, Engine.Scenes.SceneObject second)
    {
        var r1 = first.RequireRectTransform().WorldRect;
        var r2 = second.RequireRectTransform().WorldRect;
        var count = 0;
        for (var y = 0; y < (int)r1.Height; y += 2)
            for (var x = 0; x < (int)r1.Width; x += 2)
                if (!ScreenPixels.Near(screen.At(r1.X + x, r1.Y + y), screen.At(r2.X + x, r2.Y + y), 24)) count++;
        return count;
    }
}
