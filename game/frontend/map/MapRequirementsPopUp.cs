using Engine.Scenes;
using Vantor;

namespace Orvia.Frontend;

/// <summary>"popup_map_requirements": one row per requirement of a facility's next rank, each marked met or not.</summary>
public class MapRequirementsPopUp : UIEntityView
{
    public const string PARAM_REQUERIMENTS_LIST = "PARAM_REQUERIMENT_LIST";

    public List<GoalViewInfo> requeriments = [];
    public SceneObject? requerimentsContainer;

    /// <summary>Makes one row for a requirement under the container.</summary>
    public Action<SceneObject, GoalViewInfo, int>? requirementEntry;

    protected override void OnStart()
    {
        base.OnStart();
        requeriments = arguments.GetValue<List<GoalViewInfo>?>(PARAM_REQUERIMENTS_LIST, null) ?? [];
        if (requerimentsContainer is null || requirementEntry is null) return;
        for (var i = 0; i < requeriments.Count; i++) requirementEntry(requerimentsContainer, requeriments[i], i);
    }

    public void OnCloseAction() => Despawn(true);
}
