using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Text;
using Engine.UI.Events;

namespace Engine.Hosting;

/// <summary>
/// One engine instance: its scenes, clock and frame loop. Creating a runtime makes it current on this
/// flow (an AsyncLocal, so parallel tests do not share one); new objects, Find and <see cref="Time"/>
/// use the current runtime.
/// </summary>
public sealed class EngineRuntime : IFrameRunner
{
    private readonly SceneWorld world;
    private readonly List<Component> scratch = [];
    private bool shutDown;

    public EngineRuntime()
    {
        world = new SceneWorld(this);
        FixedSteps = new FrameStepList("fixed");
        AnimationSteps = new FrameStepList("animation");
        LayoutSteps = new FrameStepList("layout");
        DrawStep = DrawHierarchy;
        EventSystem = new EventSystem(world);
        MakeCurrent();
    }

    /// <summary>The runtime current on this flow, or null.</summary>
    public static EngineRuntime? Current => SceneWorld.Current?.Runtime as EngineRuntime;

    public void MakeCurrent() => SceneWorld.Current = world;

    internal SceneWorld World => world;

    /// <summary>The input of the current frame, as the host handed it in.</summary>
    public FrameInput Input { get; private set; }

    /// <summary>Turns the pointer input into UI events; runs first in the frame.</summary>
    public EventSystem EventSystem { get; }

    public TemplateRegistry Templates => world.Templates;

    public SceneRegistry Scenes => world.SceneBuilders;

    /// <summary>The scene new root objects join.</summary>
    public Scene ActiveScene => world.ActiveScene;

    public IReadOnlyList<Scene> LoadedScenes => world.LoadedScenes;

    /// <summary>Holds the roots kept across scene loads; drawn and found after the loaded scenes.</summary>
    public Scene PersistentScene => world.PersistentScene;

    /// <summary>Run in every fixed step after the components' fixed updates (trigger contacts).</summary>
    public FrameStepList FixedSteps { get; }

    /// <summary>Logical size of the drawing surface: the renderer's, taken at the start of each frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Text metrics for layout between draws: the renderer's from the first frame on.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = SimpleTextMeasurer.Instance;

    /// <summary>Animation evaluation, after routines and before late update.</summary>
    public FrameStepList AnimationSteps { get; }

    /// <summary>Layout of dirty rectangles, after the destroys and before the draw.</summary>
    public FrameStepList LayoutSteps { get; }

    /// <summary>The immediate-mode GUI the tools draw with, run after the draw step of every shown frame.</summary>
    public Engine.UI.Immediate.ImmediateGui ImmediateGui { get; } = new();

    /// <summary>The draw step; replace it to draw differently (e.g. canvases by sort order). Defaults to <see cref="DrawHierarchy"/>.</summary>
    public Action<IRenderer> DrawStep { get; set; }

    private bool quitRequested;

    /// <summary>Set once this runtime or the application (<see cref="Engine.Device.ApplicationInfo.Quit"/>) asked to stop.</summary>
    public bool QuitRequested => quitRequested || Engine.Device.ApplicationInfo.QuitRequested;

    /// <summary>Asks the host to stop after this frame.</summary>
    public void Quit() => quitRequested = true;

    /// <summary>Replaces the loaded scenes with the registered scene; false (and a logged error) when unknown.</summary>
    public bool LoadScene(string name) => world.LoadScene(name);

    /// <summary>
    /// One frame, in this order (tests pin it; much of the game relies on it):
    /// <list type="number">
    /// <item>input is stored for the frame and the clocks advance;</item>
    /// <item>the event system sends the frame's pointer events (enter/exit, down, drags, up, click, selection);</item>
    /// <item>start hooks of components that became active and enabled since the last frame;</item>
    /// <item>fixed steps: as many as the accumulated game time holds (zero or several); each runs the
    /// components' fixed updates, then <see cref="FixedSteps"/>;</item>
    /// <item>update;</item>
    /// <item>timed calls, then step routines are resumed;</item>
    /// <item>animation steps;</item>
    /// <item>late update;</item>
    /// <item>deferred destroys (disable and destruction hooks, then removal);</item>
    /// <item>layout steps;</item>
    /// <item>draw (not in a frame the host leaves unseen, <see cref="FrameInput.Unseen"/>);</item>
    /// <item>routines waiting for the end of the frame.</item>
    /// </list>
    /// While the application is paused (<see cref="Engine.Device.ApplicationInfo.IsPaused"/>) only the layout and draw steps run.
    /// </summary>
    /// <summary>Raised once the host has shown the frame just drawn; for what must wait until the player can see it.</summary>
    public event Action? Shown;

    /// <summary>Set by a loading screen while it is up and nothing on it waits for the player (see <see cref="IFrameRunner.ShowsLoadingScreen"/>).</summary>
    public bool ShowsLoadingScreen { get; set; }

    /// <summary>
    /// False where no frame's pictures are ever shown (the headless host): art painted ahead only so that its
    /// first draw finds it ready is not painted; art a reader asks pixels of is still painted then.
    /// </summary>
    public bool DrawsPictures { get; init; } = true;

    /// <summary>
    /// False where no one watches or taps (the app run headless: tools, servers, CI, benchmarks): what would
    /// wait on the player's answer takes its default answer instead. Test hosts that tap keep it true.
    /// </summary>
    public bool HasPlayer { get; set; } = true;

    public void FrameShown()
    {
        try
        {
            Shown?.Invoke();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[EngineRuntime] A frame-shown handler failed");
        }
    }

    public void RunFrame(in FrameInput input, IRenderer renderer)
    {
        MakeCurrent();
        if (shutDown) return;
        var clock = world.Clock;

        Input = input;
        ScreenSize = renderer.ScreenSize;
        TextMeasurer = renderer;
        // A paused application runs no game frame, as a phone runs none for an app it left: no input, time,
        // updates or routines; what is on the screen is only laid out and drawn again (a pause handler may have
        // changed a text, as the developer menu's notification list does).
        if (Engine.Device.ApplicationInfo.IsPaused)
        {
            LayoutSteps.Run();
            if (!input.Unseen) Draw(renderer, input);
            return;
        }
        clock.BeginFrame(input.UnscaledDeltaSeconds);

        try
        {
            EventSystem.Process(input);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[EngineRuntime] The input step failed");
        }

        world.Lifecycle.RunPendingStarts();

        RunFixedSteps(clock);

        world.RunStep(ComponentHook.Update, scratch);

        world.TimedCalls.Run();
        world.Routines.ResumeStep();

        AnimationSteps.Run();

        world.RunStep(ComponentHook.LateUpdate, scratch);

        world.ProcessPendingDestroys();

        LayoutSteps.Run();

        if (!input.Unseen) Draw(renderer, input);

        world.Routines.EndOfFrameStep();
    }

    private void Draw(IRenderer renderer, in FrameInput input)
    {
        try
        {
            DrawStep(renderer);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, "[EngineRuntime] The draw step failed");
        }
        // The tools' immediate-mode controls go over the scene.
        ImmediateGui.Frame(renderer, input);
        world.RunImmediateGui(ImmediateGui);
    }

    /// <summary>Caps catch-up after a long stall; leftover time beyond it is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 50;

    private void RunFixedSteps(FrameClock clock)
    {
        var steps = 0;
        while (clock.FixedAccumulator + FrameClock.Epsilon >= clock.FixedDeltaTime)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                clock.FixedAccumulator %= clock.FixedDeltaTime;
                break;
            }
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            clock.BeginFixedStep();
            world.RunStep(ComponentHook.FixedUpdate, scratch);
            FixedSteps.Run();
            clock.EndFixedStep();
            steps++;
        }
    }

    /// <summary>The default draw step: active, enabled <see cref="IDrawable"/> components in hierarchy order.</summary>
    public void DrawHierarchy(IRenderer renderer) => world.DrawHierarchy(renderer);

    /// <summary>Ends the runtime: quit hooks on every component, then every object is destroyed with its hooks.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        MakeCurrent();
        world.Shutdown();
        shutDown = true;
    }
}
