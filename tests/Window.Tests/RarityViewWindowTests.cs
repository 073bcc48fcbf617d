using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Orvia;
using Orvia.Frontend;
using Vantor;
using Window.Tests.Gallery;
using static Window.Tests.Gallery.WidgetGallery;

namespace Window.Tests;

/// <summary>
/// The five rarity styles in the real window: five card faces, each with the staff card's rarity
/// styles, all set common and then each to its own style through the view. Each face must show
/// its style's two colours, bottom and top, and no other face's.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class RarityViewWindowTests : IDisposable
{
    private const int ShotFrame = 20;

    public RarityViewWindowTests()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    public void Dispose()
    {
        Messenger.RemoveAllObservers();
        ServiceProvider.DefaultProvider = new ServiceProvider();
    }

    private static List<(RarityView View, GradientImage Face)> Build()
    {
        var canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        Place("Background", canvas, 0, 0, 540, 960).With<Image>(i => i.Color = GalleryPalette.Hex("#DCE6F2"));
        var faces = new List<(RarityView, GradientImage)>();
        Action<RarityView>[] styles = [v => v.SetCommon(), v => v.SetRare(), v => v.SetEpic(), v => v.SetLegendary(), v => v.SetUnique()];
        for (var i = 0; i < RarityView.StyleCount; i++)
        {
            var card = Place($"Card {i}", canvas, 20 + i % 3 * 170, 120 + i / 3 * 330, 160, 300).With<Image>(c => { c.Color = Color.White; c.CornerRadius = 24; });
            var band = Place("Band", card, 0, 0, 160, 200);
            var face = ScreenLayout.VerticalGradient(band, Color.White, Color.White);
            face.CornerRadius = 24;
            var view = band.AddComponent<RarityView>();
            view.graphic = face;
            view.entries = [.. StaffDetailsTemplate.RarityStyles.Select(s => new RarityView.Entry(s.Bottom, s.Top))];
            view.SetRarity(0);
            styles[i](view);
            ScreenLayout.Text(Place("Name", card, 0, 220, 160, 50), ((Rarity)i).ToString(), GameFonts.Title, 26f, GalleryPalette.Hex("#142850"));
            faces.Add((view, face));
        }
        return faces;
    }

    [SkippableFact]
    public void Each_face_shows_its_own_rarity_style()
    {
        using var window = WindowSession.Open("rarity-styles");
        var runtime = window.StartEngine();
        var faces = Build();
        var runner = new FixedDeltaRunner(runtime, 1d / 60d, _ => { });
        var screen = window.CaptureFrames(new Dictionary<int, string> { [ShotFrame] = "rarity-styles.png" }, runner, ShotFrame)[ShotFrame];

        for (var i = 0; i < faces.Count; i++)
        {
            var rect = faces[i].Face.SceneObject.RequireRectTransform().WorldRect;
            var (top, bottom) = StaffDetailsTemplate.RarityStyles[i];
            // The gradient runs from one colour to the other across the face: both ends must be there.
            Assert.True(screen.Count(rect, c => ScreenPixels.Near(top, c, 16)) > 300, $"{(Rarity)i}: the top colour is missing");
            Assert.True(screen.Count(rect, c => ScreenPixels.Near(bottom, c, 16)) > 300, $"{(Rarity)i}: the bottom colour is missing");
            foreach (var other in Enumerable.Range(0, faces.Count).Where(o => o != i))
                Assert.True(screen.Count(rect, c => ScreenPixels.Near(StaffDetailsTemplate.RarityStyles[other].Top, c, 8)) < 100, $"{(Rarity)i} shows the {(Rarity)other} style");
        }
    }
}
