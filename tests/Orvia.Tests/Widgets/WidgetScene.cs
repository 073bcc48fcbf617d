using Engine.Scenes;
using Orvia.Tests.Support;
using Vantor;

namespace Orvia.Tests.Widgets;

/// <summary>
/// A headless engine with a fresh game state whose current airport is the home airport (its data held
/// in the test), and the player's wallet handed to the currency processor as the game does.
/// </summary>
public abstract class WidgetScene : IDisposable
{
    private readonly GameState previous = GameState.current;

    protected EngineScope Engine { get; } = new();

    protected LogCapture Log { get; } = new();

    protected AirportController Airport { get; }

    protected GameState State => GameState.current;

    protected WidgetScene()
    {
        GameState.current = new GameState();
        Airport = Play(new AirportModel { id = GameState.DefaultAirportID, orphanData = new SmartDictionary() });
        var processor = Engine.Add<VirtualCurrencyPurchaseProcessor>();
        processor.wallet = State.wallet;
    }

    protected AirportController Play(AirportModel model)
    {
        var airport = new AirportController(model);
        CurrentAirport.instance = airport;
        return airport;
    }

    /// <summary>A component on a new object, set up before its creation hook runs.</summary>
    protected static T Create<T>(Action<T>? configure = null, string? name = null) where T : Component
    {
        var obj = global::Engine.UI.UIObject.Create(name ?? typeof(T).Name);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        configure?.Invoke(component);
        obj.SetActive(true);
        return component;
    }

    public virtual void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        GameState.current = previous;
    }
}
