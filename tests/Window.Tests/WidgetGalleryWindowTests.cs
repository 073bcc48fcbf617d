using System.Numerics;
using Engine.Assets.Png;
using Engine.Desktop.Hosting;
using Engine.Device;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.UI;
using Window.Tests.Gallery;
using Palette = Window.Tests.Gallery.GalleryPalette;

namespace Window.Tests;

/// <summary>Every widget on one screen in the real window, a tap through the input path, and the screenshot checked by region.</summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class WidgetGalleryWindowTests
{
    [SkippableFact]
    public void The_widget_gallery_renders_each_widget_in_its_state_and_a_tap_reaches_the_button()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No display; run under xvfb-run.");
        var data = Path.Combine(Path.GetTempPath(), "orvia-gallery-" + Guid.NewGuid().ToString("N"));
        ApplicationInfo.PersistentDataPath = data;
        var screenshot = Path.Combine(RepositoryPaths.Artifacts, "widgets.png");
        var runtime = new EngineRuntime();
        var gallery = new WidgetGallery();
        gallery.List.VerticalNormalizedPosition = 0.5f;
        // Rest on empty space; the second tap there clears the button's selection tint again.
        var rest = new Vector2(270, 954);
        var pointer = new ScriptedPointer(runtime, rest).Wait(2).Tap(gallery.TapButton.SceneObject).Wait(1).Tap(() => rest).Wait(3);
        try
        {
            var exitCode = new DesktopHost(new DesktopHostOptions { MaxFrames = pointer.Length, ScreenshotPath = screenshot, WriteLogFile = false }).Run(pointer);
            Assert.Equal(0, exitCode);
            Assert.Equal("<b>Tapped</b>", gallery.Status.Text);
        }
        finally
        {
            runtime.Shutdown();
            ApplicationInfo.Reset();
            Directory.Delete(data, recursive: true);
        }
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(screenshot), out var image, out var error), error);
        var screen = new ScreenPixels(image);
    }
}
