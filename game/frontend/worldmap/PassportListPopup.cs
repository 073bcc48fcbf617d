using System.Collections;
using Engine;
using Engine.Scenes;
using Newtonsoft.Json;
using Vantor;
using Vantor.UI;

namespace Orvia.Frontend;

/// <summary>
/// "popup_passport_list": one slot per airport; an airport where the player has taken part in an event shows
/// its passport. The slots load their cards and queue them, and the popup reveals them one by one, with a
/// sound for the first.
/// </summary>
public class PassportListPopup : UIEntityView
{
    public const string PARTICIPATION_STAT_PREFIX = "eventParticipationTimes_";
    public const string LIFETIME_SESSION = "lifetime";
    public const string SOUND_ONE_PASSPORT = "{30411d1b-1986-47e4-affc-80e9a717f216}";
    public const string SOUND_SEVERAL_PASSPORTS = "{844af7e9-02c7-4f41-bd03-789c0e33e626}";

    /// <summary>What the slots template lists: how many slots, their colours and the airport of each filled one.</summary>
    public sealed class SlotsModel
    {
        public sealed class Slot
        {
            public string? airportID;
            public bool alwaysShow;
        }

        public int slots = 4;
        public string cover = "#364FC7";
        public string lockedTint = "#ADB5BD";
        public List<Slot> airports = [];

        public static SlotsModel? Read(Engine.Assets.DataAsset? asset)
        {
            if (asset is null) return null;
            try
            {
                return JsonConvert.DeserializeObject<SlotsModel>(asset.Text);
            }
            catch (JsonException e)
            {
                Engine.Diagnostics.Log.Error($"[PassportListPopup] The passport slots could not be read: {e.Message}");
                return null;
            }
        }
    }

    public float _spawnDelay = 0.5f;
    public float _initialDelay = 0.3f;
    public readonly Queue<(PassportItem item, PassportSpawner spawner)> _passportsToShow = new();
    public float _earliestNextSpawn;
    public string? passportSfxToPlay;

    /// <summary>Where the slots go; the popup itself when unset.</summary>
    public SceneObject? slotParent;

    public List<PassportSpawner> spawners { get; } = [];

    /// <summary>Whether the airport has a passport: a statistics record, a recorded participation and aircraft to collect there.</summary>
    public static bool HasParticipatedInEvent(string? airportId)
    {
        if (string.IsNullOrEmpty(airportId) || !GameState.current.EventStatistics.TryGetValue(airportId, out var record)) return false;
        var times = StatSystem.exists ? StatSystem.instance!.GetStatValue(LIFETIME_SESSION, PARTICIPATION_STAT_PREFIX + airportId, 0) : 0;
        return times > 0 && record.AirportVariationsPossible > 0;
    }

    protected override void OnStart()
    {
        base.OnStart();
        StartRoutine(CreateSlots());
    }

    private IEnumerator CreateSlots()
    {
        yield return new WaitForSeconds(_initialDelay);
        var model = SlotsModel.Read(FrontendDataSystem.exists ? FrontendDataSystem.instance!.passportSlotsTemplate : null);
        if (model is null) yield break;
        var copy = PassportListTemplate.BuildSlots(model);
        copy.SetParent(slotParent ?? SceneObject, keepWorldPosition: false);
        var toShow = 0;
        foreach (var spawner in copy.GetComponentsInChildren<PassportSpawner>())
        {
            spawner.Popup = this;
            spawner.OnPassportAppeared += OnPassportShown;
            spawners.Add(spawner);
            if (spawner.ShouldShow) toShow++;
        }
        passportSfxToPlay = toShow switch
        {
            1 => SOUND_ONE_PASSPORT,
            > 1 => SOUND_SEVERAL_PASSPORTS,
            _ => null,
        };
    }

    public void QueuePassportItemToShow(PassportItem passportItem, PassportSpawner spawner) => _passportsToShow.Enqueue((passportItem, spawner));

    public void OnPassportShown(PassportSpawner passportSpawner)
    {
        if (string.IsNullOrEmpty(passportSfxToPlay)) return;
        ShopSounds.Play(passportSfxToPlay);
        passportSfxToPlay = null;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_passportsToShow.Count == 0 || Time.TimeSinceStart < _earliestNextSpawn) return;
        var (item, spawner) = _passportsToShow.Dequeue();
        _earliestNextSpawn = (float)Time.TimeSinceStart + _spawnDelay;
        if (item.IsAlive) item.SceneObject.SetActive(true);
        if (spawner.IsAlive) spawner.SceneObject.SetActive(false);
    }
}
