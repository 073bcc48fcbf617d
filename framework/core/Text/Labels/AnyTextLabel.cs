using Engine.Scenes;
using Engine.UI;

namespace Vantor;

/// <summary>
/// A handle on whatever text component a scene uses, reached through the first bridge that supports it.
/// Converts to true while its component is alive. Copied with the object that holds it, so a label in
/// a template points at the copy's text, not the template's.
/// </summary>
[Serializable]
public sealed class AnyTextLabel : IDisposable
{
    private static IReadOnlyList<IAnyTextLabelBridge>? bridges;

    private Graphic? graphic;
    private IAnyTextLabelBridge? _bridge;

    public AnyTextLabel()
    {
    }

    public AnyTextLabel(Graphic? graphic)
    {
        this.graphic = graphic;
    }

    /// <summary>Every bridge the type importer finds, created once for the process.</summary>
    private static IReadOnlyList<IAnyTextLabelBridge> Bridges =>
        bridges ??= ReflectionTools.typeImporter.ImportObjects<IAnyTextLabelBridge>().ToList();

    /// <summary>The text component; replacing it forgets the cached bridge.</summary>
    public Graphic? component
    {
        get => graphic;
        set
        {
            graphic = value;
            _bridge = null;
        }
    }

    /// <summary>The component's text; null without a live component.</summary>
    public string? text
    {
        get => EngineObject.IsLive(graphic) ? Bridge.GetText(graphic) : null;
        set => Bridge.SetText(LiveGraphic, value);
    }

    /// <summary>Shows these characters, as setting <see cref="text"/> to their string would, without making one where the component takes characters.</summary>
    public void SetText(ReadOnlySpan<char> characters) => Bridge.SetText(LiveGraphic, characters);

    public float fontSize
    {
        get => Bridge.GetFontSize(LiveGraphic);
        set => Bridge.SetFontSize(LiveGraphic, value);
    }

    public void SetTextIfNotNull(string? value)
    {
        if (EngineObject.IsLive(graphic)) text = value;
    }

    public void LocalizeIfNotNull(HashedString key, params ITextFormatter[] textFormatters)
    {
        if (EngineObject.IsLive(graphic)) text = LocalizationSystem.localizer.Localize(key, textFormatters);
    }

    public static implicit operator bool(AnyTextLabel? label) => label is not null && EngineObject.IsLive(label.graphic);

    public void Dispose()
    {
        graphic = null;
        _bridge = null;
    }

    /// <summary>The first bridge, in the importer's order, that accepts the component's runtime type; null when none does.</summary>
    public static IAnyTextLabelBridge? GetBridgeForGraphic(Graphic? graphic)
    {
        if (graphic is null) return null;
        var type = graphic.GetType();
        foreach (var bridge in Bridges)
        {
            if (bridge.CanBridgeType(type)) return bridge;
        }
        return null;
    }

    /// <summary>A label over the object's graphic when it has one and a bridge supports it, or null.</summary>
    public static AnyTextLabel? TryGetAnyTextLabel(SceneObject? sceneObject)
    {
        if (!EngineObject.IsLive(sceneObject)) return null;
        var graphic = sceneObject.GetComponent<Graphic>();
        return GetBridgeForGraphic(graphic) is { } bridge ? new AnyTextLabel(graphic) { _bridge = bridge } : null;
    }

    private Graphic LiveGraphic =>
        EngineObject.IsLive(graphic) ? graphic : throw new InvalidOperationException("[AnyTextLabel] The label has no live text component");

    private IAnyTextLabelBridge Bridge
    {
        get
        {
            var live = LiveGraphic;
            return _bridge ??= GetBridgeForGraphic(live)
                ?? throw new InvalidOperationException("Unable to IAnyTextLabel bridge for type " + live.GetType().Name);
        }
    }
}
