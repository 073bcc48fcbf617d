using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The UI state of one runtime: its canvases, the layout queue, trigger contacts and the simulated safe
/// area. Made on first use; it then plugs into the runtime's frame: canvases are fitted to the screen and
/// dirty layouts rebuilt in the layout step, trigger contacts evaluated in each fixed step, and the
/// canvases drawn after the runtime's own draw step (non-UI drawables first, UI on top).
/// </summary>
public sealed class UISystem
{
    private readonly EngineRuntime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<CoversScreen> covers = [];
    private readonly UIDrawList drawList = new();

    /// <summary>The labels' layouts, shared by what decides them.</summary>
    internal TextLayoutCache TextLayouts { get; } = new();

    private UISystem(SceneWorld world)
    {
        runtime = (EngineRuntime)world.Runtime;
        Layout = new LayoutQueue();
        Contacts = new TriggerContacts();
        runtime.LayoutSteps.Add(RunLayout);
        runtime.FixedSteps.Add(Contacts.Step);
        var drawBefore = runtime.DrawStep;
        runtime.DrawStep = renderer =>
        {
            drawBefore(renderer);
            Draw(renderer);
        };
    }

    /// <summary>The UI system of the runtime current on this flow; null without one.</summary>
    public static UISystem? Current => SceneWorld.Current is { } world ? For(world) : null;

    public static UISystem Of(EngineRuntime runtime) => For(runtime.World);

    internal static UISystem For(SceneWorld world) => world.GetFeature(static w => new UISystem(w));

    internal static UISystem For(EngineObject obj) => For(obj.World);

    public EngineRuntime Runtime => runtime;

    /// <summary>Logical screen size the canvases fit (the renderer's, from the last frame).</summary>
    public Vector2 ScreenSize => runtime.ScreenSize;

    public ITextMeasurer TextMeasurer => runtime.TextMeasurer;

    /// <summary>Insets that simulate a notched screen on the desktop (zero: the safe area is the whole screen).</summary>
    public SafeAreaInsets SimulatedSafeAreaInsets { get; set; }

    /// <summary>The part of the screen where nothing is cut off: engine units, origin bottom-left.</summary>
    public Rect SafeArea
    {
        get
        {
            var size = ScreenSize;
            var insets = SimulatedSafeAreaInsets;
            var width = MathF.Max(0f, size.X - insets.Left - insets.Right);
            var height = MathF.Max(0f, size.Y - insets.Top - insets.Bottom);
            return new Rect(insets.Left, insets.Bottom, width, height);
        }
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The draw list the last draw issued (graphics in draw order, for hit tests and benchmarks).</summary>
    public UIDrawList LastDrawList => drawList;

    internal LayoutQueue Layout { get; }

    internal TriggerContacts Contacts { get; }

    internal void AddCanvas(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void AddCover(CoversScreen cover)
    {
        if (!covers.Contains(cover)) covers.Add(cover);
    }

    internal void RemoveCover(CoversScreen cover) => covers.Remove(cover);

    /// <summary>The layout step: root canvases follow the screen, then dirty layouts are rebuilt.</summary>
    public void RunLayout()
    {
        // A copy, as fitting may add or remove canvases; kept between frames so the step allocates nothing.
        var snapshot = canvasSnapshot.Count == 0 ? canvasSnapshot : [];
        snapshot.AddRange(canvases);
        try
        {
            foreach (var canvas in snapshot)
                if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas) canvas.FitToScreen(ScreenSize);
        }
        finally
        {
            snapshot.Clear();
        }
        Layout.Run();
    }

    private readonly List<Canvas> canvasSnapshot = [];

    /// <summary>Builds the draw commands of every canvas into the list (cleared first), without drawing.</summary>
    public void BuildDrawList(UIDrawList into, ITextMeasurer measurer) => UIDrawListBuilder.Build(canvases, covers, into, measurer);

    private void Draw(IRenderer renderer)
    {
        BuildDrawList(drawList, renderer);
        drawList.Issue(renderer);
    }
}
