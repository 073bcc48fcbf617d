using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia.Frontend;
using Vantor;
using Window.Tests.Gallery;
using static Window.Tests.Gallery.WidgetGallery;

namespace Window.Tests;

/// <summary>
/// The facility pictograms in the real window, at the size of a facility card's icon. The middle of each
/// icon is what stays in sight between the card's output pop and its level badge: it must show the
/// pictogram's detail, not a plain white block.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class FacilityIconWindowTests : IDisposable
{
    private const int ShotFrame = 10;

    private static readonly string[] Kinds = ["checkin", "security", "baggage", "cafe", "parking", "dutyfree", "gates", "fuel", "lounge", "tower"];

    public FacilityIconWindowTests()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    public void Dispose()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    [SkippableFact]
    public void The_middle_of_every_facility_icon_shows_its_pictogram()
    {
        using var window = WindowSession.Open("facility-icons");
        var runtime = window.StartEngine();
        var canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        Place("Background", canvas, 0, 0, 540, 960).With<Image>(i => i.Color = GalleryPalette.Hex("#DCE6F2"));
        var icons = new List<(string Kind, SceneObject Holder)>();
        for (var i = 0; i < Kinds.Length; i++)
        {
            var holder = Place(Kinds[i], canvas, 30 + i % 4 * 126, 120 + i / 4 * 140, 96, 96);
            FacilityIconArt.Draw(holder, $"facility_{Kinds[i]}_{i % 4}");
            icons.Add((Kinds[i], holder));
        }
        var runner = new FixedDeltaRunner(runtime, 1d / 60d, _ => { });
        var screen = window.CaptureFrames(new Dictionary<int, string> { [ShotFrame] = "facility-icons.png" }, runner, ShotFrame)[ShotFrame];

        foreach (var (kind, holder) in icons)
        {
            var rect = holder.RequireRectTransform().WorldRect;
            var middle = new Rect(rect.Center.X - 20, rect.YMax - 58, 40, 24);
            var white = screen.Count(middle, c => c.R8 > 235 && c.G8 > 235 && c.B8 > 235);
            var detail = screen.Count(middle, c => Math.Min(c.R8, Math.Min(c.G8, c.B8)) < 200);
            Assert.True(white > 60 && detail > 60, $"{kind}: the middle of the icon shows {white} white and {detail} coloured pixels");
        }
    }
}
