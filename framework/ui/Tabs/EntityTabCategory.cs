namespace Vantor.UI;

/// <summary>
/// A tab that opens a screen entity: a tap closes the other screens of its family (by despawn tag) and
/// spawns its own. The tab follows the front-most visible screen of its family, so it is right also
/// when other code opened the screen. A tab without an entity is the home tab, active while no screen
/// of the family is up.
/// </summary>
public class EntityTabCategory : TabCategory
{
    public string despawnTag = "despawnTag";
    public string entityID = "";
    public bool useCurrentViewAsLocation = true;

    public virtual bool shouldSendUIInteractionEvents => true;

    protected override void OnStart()
    {
        base.OnStart();
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_SPAWNED, this, Refresh);
        Messenger.RegisterObserver(UISystem.MESSAGE_ENTITY_DESPAWNED, this, Refresh);
    }

    public override void OnTabClicked()
    {
        if (useCurrentViewAsLocation)
        {
            var location = UISystem.instance?.primaryDistractionMonitor?.currentView?.ToString();
            controller?.TabHasBeenClicked(id, false);
            if (shouldSendUIInteractionEvents) SendUIInteractionEventIfEnabled(location);
        }
        else
        {
            base.OnTabClicked();
        }
        var ui = UISystem.instance;
        if (ui is null) return;
        ui.DespawnTag(despawnTag);
        if (string.IsNullOrEmpty(entityID)) return;
        var spawned = ui.Spawn(entityID);
        spawned.onDestroyed += _ => controller?.OnTabEntityDespawned(id);
    }

    public virtual void SendUIInteractionEventIfEnabled(string? location) =>
        controller?.SendUIInteractionEventIfEnabled(location, id, null, null);

    public void Refresh()
    {
        if (string.IsNullOrEmpty(entityID))
        {
            var anyUp = UISystem.instance?.GetEntitiesByTag(despawnTag).Any(c => c.state != UIEntityState.destroyed) ?? false;
            SetIsActive(!anyUp);
        }
        else
        {
            SetIsActive(GetMainScreenTabInForeground() == entityID);
        }
    }

    /// <summary>The id of the visible screen of this family drawn in front (the older one on a tie), or none.</summary>
    public virtual string? GetMainScreenTabInForeground()
    {
        UIEntityController? front = null;
        var frontIndex = int.MinValue;
        foreach (var candidate in UISystem.instance?.GetEntitiesByTag(despawnTag) ?? [])
        {
            if (candidate.state != UIEntityState.visible || candidate.entity is not { IsAlive: true } view) continue;
            var index = view.SceneObject.SiblingIndex;
            if (front is not null && index <= frontIndex) continue;
            front = candidate;
            frontIndex = index;
        }
        return front?.id.ToString();
    }
}
