using Engine.Scenes;
using Orvia.Economy;
using Vantor;

namespace Orvia.Frontend;

/// <summary>Picks the view template for a reward item by its kind and creates the widget under a container.</summary>
public class RewardWidgetSpawner
{
    /// <summary>Called with the new object and its widget once it is ready; with (none, none) when the item gets no view.</summary>
    public delegate void InitializationCallback(SceneObject? obj, IRewardWidget? widget);

    /// <summary>A template builds its view object under the given parent.</summary>
    public record RewardWidgetEntry(AwardableKind kind, Func<SceneObject, SceneObject>? template);

    public List<RewardWidgetEntry> entries = [];
    public bool needsWidgetModelForFallback = true;
    public Func<SceneObject, SceneObject>? fallbackWidget;

    public void InstantiateRewardWidget(Awardable reward, InitializationCallback? callback, SceneObject container, bool keepWorldPosition, IRewardContext? context)
    {
        if (GetTemplateForReward(reward) is not { } template)
        {
            callback?.Invoke(null, null);
            return;
        }
        var obj = template(container);
        var widget = obj.GetComponentsInChildren<Component>(true).OfType<IRewardWidget>().FirstOrDefault();
        if (widget is null)
        {
            callback?.Invoke(obj, null);
            return;
        }
        widget.Initialize(reward, () => callback?.Invoke(obj, widget), context);
    }

    public Func<SceneObject, SceneObject>? GetTemplateForReward(Awardable reward)
    {
        if (Enum.TryParse<AwardableKind>(reward.kind?.originalString, false, out var kind) && Enum.IsDefined(kind)
            && entries.FirstOrDefault(e => e.kind == kind) is { template: { } template }) return template;
        if (!needsWidgetModelForFallback) return fallbackWidget;
        return GetRewardWidgetModel(reward) != default ? fallbackWidget : null;
    }

    public virtual RewardWidgetModel GetRewardWidgetModel(Awardable reward) =>
        OrviaRewardSystem.Awarder?.GetHandlerForAwardable(reward) is TerminalAwardableHandler handler ? handler.GetRewardWidgetModel(reward) : default;
}
