using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;
using Vantor;

namespace Orvia.Frontend;

/// <summary>One requirement row of the goal details: a check mark when met, its description, and a bar with its progress.</summary>
public class GoalRequirementView : BaseBehaviour
{
    public Label? descriptionLabel, progressLabel;
    public ProgressBar? progressBar;
    public SceneObject? checkMark, openMark;
    public SubGoalController? subGoal;
    private readonly ShortNumberReplacer numbers = new();

    public void Initialize(SubGoalController requirement)
    {
        subGoal = requirement;
        RefreshProgress();
    }

    public void RefreshProgress()
    {
        if (subGoal is not { } s) return;
        numbers["lhsValue"] = Math.Max(0, s.lhsValue);
        numbers["rhsValue"] = Math.Max(0, s.rhsValue);
        OwnedFacilityView.SetText(descriptionLabel, s.descriptionKey is { } key ? OwnedFacilityView.Localize(key, numbers) : "");
        OwnedFacilityView.SetText(progressLabel, OwnedFacilityView.Localize(s.isComplete ? "goal_progress_complete" : "goal_progress", numbers));
        if (progressBar is not null) progressBar.Value = s.isComplete ? 1f : ProgressRatio.Of(s.lhsValue, s.rhsValue);
        checkMark?.SetActive(s.isComplete);
        openMark?.SetActive(!s.isComplete);
    }
}
