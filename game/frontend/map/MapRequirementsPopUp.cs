using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>"popup_map_requirements": one row per requirement of a facility's next rank, each marked met or not.</summary>
public class MapRequirementsPopUp : UIEntityView
{
    public const string PARAM_REQUERIMENTS_LIST = "PARAM_REQUERIMENT_LIST";

    public List<GoalViewInfo> requeriments = [];
    public SceneObject? requerimentsContainer;

    /// <summary>Makes the row of the requirement at that index under the container, to be filled with its requirement.</summary>
    public Func<SceneObject, int, GoalRequirementView>? requirementEntry;

    /// <summary>The rows made, in list order.</summary>
    public readonly List<GoalRequirementView> rows = [];

    // Each row is the goal details' requirement row: its tick or progress, and for a staff member the way to them.
    protected override void OnStart()
    {
        base.OnStart();
        requeriments = arguments.GetValue<List<GoalViewInfo>?>(PARAM_REQUERIMENTS_LIST, null) ?? [];
        if (requerimentsContainer is null || requirementEntry is null) return;
        foreach (var info in requeriments)
        {
            var row = requirementEntry(requerimentsContainer, rows.Count);
            row.Initialize(info);
            rows.Add(row);
        }
    }

    public void OnCloseAction() => Despawn(true);
}
