using System.Numerics;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>
/// "overlay_requirements_block": a box of requirement rows, each met or not, lined up with the object that
/// asked for it (horizontally centred on the screen, at the height of that object).
/// </summary>
public class RequirementsBlockTooltip : UIEntityView
{
    public const string ARG_ANCHOR_OBJECT = "anchorObject";
    public const string ARG_REQUIREMENTS = "requirements";

    public RectTransform? tooltipContainer, requirementContainer;

    /// <summary>Makes one requirement row under the container.</summary>
    public Func<SceneObject, int, GoalRequirementView>? requirementEntry;

    public readonly List<GoalRequirementView> rows = [];

    protected override void OnStart()
    {
        base.OnStart();
        if (arguments.GetValue<SceneObject?>(ARG_ANCHOR_OBJECT, null) is { IsAlive: true } anchor) PlaceAt(anchor);
        if (arguments.GetValue<IEnumerable<IDescribableRequirement>?>(ARG_REQUIREMENTS, null) is not { } requirements)
        {
            Log.Error("[RequirementsBlockTooltip] Initialized without any requirements");
            return;
        }

        if (requirementContainer is null || requirementEntry is null) return;
        foreach (var requirement in requirements)
        {
            var row = requirementEntry(requirementContainer.SceneObject, rows.Count);
            row.Initialize(requirement);
            rows.Add(row);
        }
    }

    /// <summary>The box goes onto the anchor, then back under this view where it now stands, centred across.</summary>
    private void PlaceAt(SceneObject anchor)
    {
        if (tooltipContainer is null) return;
        var box = tooltipContainer.SceneObject;
        box.SetParent(anchor, keepWorldPosition: false);
        tooltipContainer.AnchoredPosition = Vector2.Zero;
        tooltipContainer.LocalScale = Vector3.One;
        box.SetParent(SceneObject, keepWorldPosition: true);
        tooltipContainer.AnchoredPosition = tooltipContainer.AnchoredPosition with { X = 0f };
    }

    public void Close() => Despawn(true);
}
