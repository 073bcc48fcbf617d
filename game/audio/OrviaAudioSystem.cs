using System.Collections;
using Engine.Assets;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Scenes;
using Vantor;
using Vantor.Audio;

namespace Orvia;

/// <summary>
/// The current airport's background music: loads the bank the airport's data names ("musicBank") from its
/// bundle "audios/&lt;bank&gt;", plays its event ("musicGUID") on an emitter borrowed from the audio system,
/// switches and trims banks when the player changes airport, and restarts the music if it ever stops. The
/// screens move the music between its sections with the global parameter "Mx_Section".
/// </summary>
[DependsOnSystem(typeof(FmodAudioSystem))]
public class OrviaAudioSystem : BehaviourSystem<OrviaAudioSystem>, IMessageObserver
{
    private const string LogTag = "[OrviaAudioSystem] ";
    public const string ASSET_BUNDLE_PREFIX = "audios/";
    public const string REFERENCER = "OrviaAudioSystem";

    /// <summary>The music's global parameter that selects its section.</summary>
    public const string BGM_SECTION_PARAMETER = "Mx_Section";
    public const string MUSIC_BANK_KEY = "musicBank";
    public const string MUSIC_GUID_KEY = "musicGUID";

    /// <summary>Told after every music switch, which leaves the section at the default: the screen shown sets its own again.</summary>
    public const string MESSAGE_MUSIC_SWITCHED = "musicSwitched";

    /// <summary>The music when the airport names none, or one that does not resolve: the world map's.</summary>
    public string bgmEventReference = "{5b0e7a43-52d1-4c8e-9f36-0d2a6c8e1f01}";

    public SoundEmitter? bgmEmitter { get; private set; }

    public readonly HashSet<string> loadedBank = new(StringComparer.Ordinal);
    public readonly HashSet<string> loadedAsset = new(StringComparer.Ordinal);
    public readonly HashSet<string> preloadedBanks = new(StringComparer.Ordinal);

    public static OrviaAudioSystem? orviaInstance => instance;

    private static FmodAudioSystem? Audio => FmodAudioSystem.instance;

    /// <summary>The last music value set; the default until a screen sets one.</summary>
    public float backgroundMusicValue => Audio?.GetGlobalParameter(BGM_SECTION_PARAMETER) ?? BgmConstants.BGM_VALUE_DEFAULT;

    public override void InitializeSystem()
    {
        systemStatus = SystemStatus.ready;
        loadedBank.Clear();
        loadedAsset.Clear();
        preloadedBanks.Clear();
        if (Audio is { } audio) preloadedBanks.UnionWith(audio.loadedBanks);
        StartRoutine(LoadBackgroundMusicForCurrentAirport());
        StartRoutine(TestRestartMusic());
        Messenger.RegisterObserver(AirportSwitcher.MESSAGE_CHANGED_AIRPORT, this, () => StartRoutine(OnAirportChanged()));
    }

    protected override void OnDestroy()
    {
        Messenger.RemoveObserver(this);
        base.OnDestroy();
    }

    public void SetBackgroundMusicValue(float value)
    {
        if (bgmEmitter is null || Audio is not { } audio || !float.IsFinite(value)) return;
        if (audio.verboseLogging) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, LogTag + "Changing BGM value to {0:0.00}", value));
        audio.SetGlobalParameter(BGM_SECTION_PARAMETER, value);
    }

    /// <summary>A screen's value, for the running game's music; nothing where there is none (tools, some tests).</summary>
    public static void SetBackgroundMusic(float value) => orviaInstance?.SetBackgroundMusicValue(value);

    private static string? AirportData(string key) =>
        GameState.current?.currentAirport?.model?.orphanData?.GetValue<string?>(key, null);

    public IEnumerator LoadBackgroundMusicForCurrentAirport()
    {
        var bank = AirportData(MUSIC_BANK_KEY);
        var music = AirportData(MUSIC_GUID_KEY);
        if (!string.IsNullOrEmpty(bank) && !loadedBank.Contains(bank) && !preloadedBanks.Contains(bank))
            yield return StartRoutine(LoadAssetBundledBanksRoutine(bank));
        SwitchBGM(TryGetBGM(music));
    }

    public IEnumerator LoadAssetBundledBanksRoutine(string bank)
    {
        var bundle = ASSET_BUNDLE_PREFIX + bank.ToLowerInvariant();
        DataAsset? asset = null;
        var answered = AssetBundleSystem.instance is null;
        AssetBundleSystem.instance?.LoadAsset<DataAsset>(bundle, bank, REFERENCER, loaded =>
        {
            asset = loaded;
            answered = true;
        });
        while (!answered) yield return null;
        if (asset is not null && Audio?.LoadBank(bank, asset.Bytes) == true)
        {
            loadedBank.Add(bank);
            loadedAsset.Add(bank);
        }
        else
        {
            if (asset is not null) AssetBundleSystem.instance?.ReleaseAssetAndTryToUnload(bundle, bank, REFERENCER);
            Log.Error(string.Format("[{0}] Could not load bank from bundle \"{1}\"", nameof(OrviaAudioSystem), bundle));
        }
        while (Audio?.engine.IsLoadingSampleData == true) yield return null;
    }

    /// <summary>The airport's music event, or the default one when it names none that the loaded banks know.</summary>
    public SoundGuid TryGetBGM(string? musicGUID)
    {
        try
        {
            if (!string.IsNullOrEmpty(musicGUID) && Audio is { } audio)
            {
                var found = FmodAudioSystem.FindEventReference(musicGUID);
                if (!found.IsNull && audio.engine.TryGetEvent(found, out _)) return found;
            }
        }
        catch (Exception exception)
        {
            Log.Exception(exception, LogTag + "Resolving the music \"" + musicGUID + "\"");
        }
        return FmodAudioSystem.FindEventReference(bgmEventReference);
    }

    public void SwitchBGM(SoundGuid bgm)
    {
        if (Audio is not { } audio) return;
        if (bgmEmitter is { } old)
        {
            audio.UnreserveEmitter(old);
            old.allowFadeout = true;
            audio.StopEmitter(old);
        }
        bgmEmitter = bgm.IsNull ? null : audio.PlaySound(bgm);
        if (bgmEmitter is not null) audio.ReserveEmitter(bgmEmitter);
        SetBackgroundMusicValue(BgmConstants.BGM_VALUE_DEFAULT);
        Messenger.Dispatch(MESSAGE_MUSIC_SWITCHED);
    }

    public IEnumerator OnAirportChanged()
    {
        yield return StartRoutine(LoadBackgroundMusicForCurrentAirport());
        yield return new WaitForSeconds(1);
        UnloadUnusedBanks();
        UnloadAssets();
    }

    public void UnloadUnusedBanks()
    {
        var current = AirportData(MUSIC_BANK_KEY);
        foreach (var bank in loadedBank.ToList())
        {
            if (bank == current) continue;
            Audio?.engine.UnloadBank(bank);
            Audio?.loadedBanks.Remove(bank);
            loadedBank.Remove(bank);
        }
    }

    public void UnloadAssets()
    {
        foreach (var bank in loadedAsset.ToList())
        {
            AssetBundleSystem.instance?.ReleaseAssetAndTryToUnload(ASSET_BUNDLE_PREFIX + bank.ToLowerInvariant(), bank, REFERENCER);
            loadedAsset.Remove(bank);
        }
    }

    // One wait for every check: the check runs for the system's life and must not allocate each second.
    private static readonly WaitForSeconds restartCheck = new(1);

    public IEnumerator TestRestartMusic()
    {
        while (true)
        {
            yield return restartCheck;
            if (bgmEmitter is not { IsAlive: true } emitter || emitter.IsPlaying()) continue;
            Log.Warning(LogTag + "BGM is no longer playing. Restarting it now.");
            emitter.Play();
        }
    }
}
