using Engine.Assets;
using Engine.Scenes;
using Engine.UI;
using Orvia.Achievements;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// One slot of the passport list: when its airport has a passport (or the slot always shows one) it loads
/// the airport's passport, creates the card beside its placeholder and queues it on the popup.
/// </summary>
public class PassportSpawner : BaseBehaviour
{
    public PassportListPopup? Popup;
    public string AirportId = "";
    public bool AlwaysShow;
    public Func<SceneObject>? cardTemplate;
    public event Action<PassportSpawner>? OnPassportAppeared;

    public PassportItem? card { get; private set; }

    public bool ShouldShow => AlwaysShow || PassportListPopup.HasParticipatedInEvent(AirportId);

    protected override void OnStart()
    {
        base.OnStart();
        if (!ShouldShow || AssetBundleSystem.instance is not { } bundles) return;
        bundles.LoadAsset<DataAsset>(FrontendDataSystem.EVENT_GENERAL_BUNDLE, WorldMapEntry.PASSPORT_ASSET_PREFIX + AirportId, null, asset =>
        {
            if (asset is null || !IsAlive || cardTemplate is null) return;
            InstantiatePassport(asset);
        });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnPassportAppeared = null;
    }

    /// <summary>Copies the template under the parent where it stands in the template, its scale and place kept.</summary>
    public static SceneObject SpawnInPlace(Func<SceneObject> template, SceneObject parent)
    {
        var copy = template();
        var rect = copy.RequireRectTransform();
        var scale = rect.LocalScale;
        var anchored = rect.AnchoredPosition;
        copy.SetParent(parent, keepWorldPosition: true);
        rect.LocalScale = scale;
        rect.AnchoredPosition = anchored;
        return copy;
    }

    private void InstantiatePassport(DataAsset asset)
    {
        var holder = SceneObject.Parent?.Parent ?? SceneObject.Parent ?? SceneObject;
        var copy = SpawnInPlace(cardTemplate!, holder);
        copy.SetActive(false);
        card = copy.GetComponent<PassportItem>();
        if (card is null) return;
        card.SetUp(AirportId, PassportItem.Colours.Read(asset));
        Popup?.QueuePassportItemToShow(card, this);
        copy.GetComponentInChildren<AchievementIndicator>(includeInactive: true)?.Initialize(AirportId);
        OnPassportAppeared?.Invoke(this);
    }
}
