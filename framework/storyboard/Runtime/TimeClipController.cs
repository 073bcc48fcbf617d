using System.Collections;
using Engine.Scenes;

namespace Vantor.Storyboard;

/// <summary>A clip that runs for its model's seconds of game time, then completes unless it has left running.</summary>
public class TimeClipController : StoryboardClipController
{
    private Routine? timer;

    public new TimeClipModel? model => base.model as TimeClipModel;

    public override bool autoCompleteIfNoFinishConditions => false;

    public override void OnStart()
    {
        if (StoryboardSystem.instance is { IsActiveAndEnabled: true } system) timer = system.StartRoutine(Wait(model?.seconds ?? 0f));
        base.OnStart();
    }

    private IEnumerator Wait(float seconds)
    {
        // A wait of 0 still ends on a later frame, never inside the start.
        yield return new WaitForSeconds(Math.Max(0f, seconds));
        timer = null;
        if (state == StoryboardClipState.running) state = StoryboardClipState.completed;
    }

    public override void DisposePersistentData()
    {
        base.DisposePersistentData();
        if (timer is null) return;
        if (StoryboardSystem.exists) StoryboardSystem.instance!.StopRoutine(timer);
        timer = null;
    }
}

/// <summary>
/// A clip that opens a UI entity (an overlay, a skit, any popup) and runs until the entity is hidden or
/// destroyed. An entity still open from an earlier clip is shown again with this clip's arguments.
/// </summary>
public class UIClipController : StoryboardClipController
{
    public const string ARG_CLIP_CONTROLLER = "clipController";
    public const string ARG_SEQUENCE_CONTROLLER = "sequenceController";

    public new UIClipModel? model => base.model as UIClipModel;

    public UIEntityController? entityController { get; private set; }

    public override bool autoCompleteIfNoFinishConditions => false;

    public override void OnStart()
    {
        entityController = CreateOrFindEntity();
        if (entityController is not null)
        {
            entityController.onHidden += OnEntityHiddenOrDestroyed;
            entityController.onDestroyed += OnEntityHiddenOrDestroyed;
        }
        base.OnStart();
    }

    public virtual void OnEntityHiddenOrDestroyed(UIEntityController controller)
    {
        if (state == StoryboardClipState.running) state = StoryboardClipState.completed;
    }

    public virtual UIEntityController? CreateOrFindEntity()
    {
        if (model is not { } clipModel) return null;
        var arguments = clipModel.CreateEntityArguments();
        arguments[ARG_CLIP_CONTROLLER] = this;
        arguments[ARG_SEQUENCE_CONTROLLER] = StoryboardSystem.instance?.Sequences.FirstOrDefault(s => s.id == sequenceID);
        if (!UISystem.exists) return null;
        var ui = UISystem.instance!;
        var layerID = ui.GetEntityData(clipModel.entityID).layerID;
        if (ui.FindResource<UIEntityView>(layerID + "/" + clipModel.entityID) is { controller: { } existing } view
            && existing.state is >= UIEntityState.invalid and < UIEntityState.despawning)
        {
            existing.arguments = arguments;
            view.SetVisibility(true);
            return existing;
        }
        return ui.Spawn(clipModel.entityID, arguments);
    }

    public override void OnFinish()
    {
        if (entityController?.entity is { } view && entityController.state == UIEntityState.visible) view.SetVisibility(false);
        base.OnFinish();
    }

    public override void DisposePersistentData()
    {
        base.DisposePersistentData();
        if (entityController is null) return;
        entityController.onHidden -= OnEntityHiddenOrDestroyed;
        entityController.onDestroyed -= OnEntityHiddenOrDestroyed;
        entityController = null;
    }
}
