using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Text;
using Engine.UI;

namespace Orvia.Benchmarks;

/// <summary>
/// Layout and draw-list building of a screen of 500 visible widgets: 100 cards in a vertical list, each a
/// rounded panel with a row of an icon, a label and a gradient badge, plus a shared label.
/// </summary>
[MemoryDiagnoser]
public class UILayoutBenchmarks
{
    private HeadlessHost host = null!;
    private RectTransform list = null!;
    private UIDrawList drawList = null!;
    private Label[] labels = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new Vector2(540, 960));
        var canvas = UIObject.Create("Canvas").With<Canvas>().With<CanvasScaler>();
        var listObject = UIObject.Create("List", canvas);
        list = listObject.RequireRectTransform();
        list.Stretch();
        listObject.With<VerticalLayoutGroup>(g => { g.Spacing = 1.5f; g.ChildForceExpandHeight = false; });
        labels = new Label[100];
        for (var i = 0; i < 100; i++)
        {
            var card = UIObject.Create($"Card{i}", listObject)
                .With<Image>(image => { image.Color = new Color(0.2f, 0.3f, 0.4f); image.CornerRadius = 6; })
                .With<HorizontalLayoutGroup>(g => { g.Padding = new Padding(4); g.Spacing = 4; g.ChildForceExpandWidth = false; })
                .With<LayoutElement>(e => e.PreferredHeight = 8);
            UIObject.Create("Icon", card).With<Image>().With<LayoutElement>(e => e.PreferredWidth = 8);
            var label = UIObject.Create("Name", card).With<Label>(l => { l.Text = $"Card <b>{i}</b> income"; l.FontSize = 6; });
            labels[i] = label.GetComponent<Label>()!;
            UIObject.Create("Badge", card).With<GradientImage>().With<LayoutElement>(e => e.PreferredWidth = 20);
            UIObject.Create("Value", card).With<Label>(l => { l.Text = "1.2M"; l.FontSize = 6; });
        }
        drawList = new UIDrawList();
        host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A full layout pass of the list after one label changed.</summary>
    [Benchmark]
    public void LayoutAfterTextChange()
    {
        labels[frame++ % labels.Length].Text = frame % 2 == 0 ? "Card income" : "Card <b>income</b> up";
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
    }

    /// <summary>Building the draw list of the whole screen with cached text layouts.</summary>
    [Benchmark]
    public int BuildDrawList()
    {
        UISystem.Of(host.Runtime).BuildDrawList(drawList, SimpleTextMeasurer.Instance);
        return drawList.Commands.Count;
    }
}
