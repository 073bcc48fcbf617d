using Engine.Scenes;
using Engine.UI.Widgets;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// The pop-in reward debugger ("overlay_pir_debugger"): "Any" and every reward the current rank allows, even
/// those cooling down or meant for spenders; pressing one presents it and closes the overlay.
/// </summary>
public class PIRDebugOverlay : UIEntityView
{
    public const string ANY = "Any";

    public SceneObject? container;

    /// <summary>One entry: a button with a text label.</summary>
    public Button? entryTemplate;

    protected override void OnStart()
    {
        base.OnStart();
        InitializeAnyEntry();
        if (!PIRSystem.exists) return;
        foreach (var model in PIRSystem.instance!.GetUsablePIRs(false, true, false).ToList()) InitializeEntry(model);
    }

    public void InitializeAnyEntry() => CreateEntry(ANY, CreatePIRClickEvent(null));

    public void InitializeEntry(PIRModel model) => CreateEntry(model.id?.ToString() ?? "", CreatePIRClickEvent(model));

    /// <summary>"Any" (no model) picks one with every check; a model is forced.</summary>
    public Action CreatePIRClickEvent(PIRModel? model) => () =>
    {
        if (PIRSystem.instance is { } pirs)
        {
            if (model?.id is { } id) pirs.ForcePIR(id.ToString());
            else pirs.PresentPIR();
        }
        Despawn(true);
    };

    private void CreateEntry(string text, Action onClick)
    {
        if (entryTemplate is null || container is null) return;
        var entry = EngineObject.Instantiate(entryTemplate, container);
        entry.SceneObject.Name = text;
        entry.SceneObject.SetActive(true);
        if (entry.SceneObject.GetComponentInChildren<Engine.UI.Label>(true) is { } label) label.Text = text;
        entry.OnClick.AddListener(() => onClick());
    }
}
