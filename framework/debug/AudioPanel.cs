using System.Globalization;
using System.Text;
using Vantor.Audio;

namespace Vantor;

/// <summary>
/// The developer menu's "Audio" page: a row per bus and VCA that mutes or unmutes it when tapped, the global
/// mute, the music playing with its section, and the newest changes of the mixer record, newest first. It
/// reads the audio system only while shown and only when the record has grown.
/// </summary>
public class AudioPanel : ActionPanel
{
    public const string MIXER = "Mixer";
    public const string CHANGES = "Newest changes";
    public const string NoAudioText = "No audio system";

    /// <summary>How many changes the panel lists at most.</summary>
    public int maxChanges = 40;

    [NonSerialized] private long shownChanges = -1;
    [NonSerialized] private FmodAudioSystem? shownSystem;
    [NonSerialized] private string filter = "";

    public override string defaultDisplayName => "Audio";

    public IEnumerable<DebugEntry> mixerRows => GetCategoryView(MIXER).entries;

    public IEnumerable<DebugEntry> changeRows => GetCategoryView(CHANGES).entries;

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    public override void OnFilterChanged(string filter)
    {
        this.filter = filter ?? "";
        base.OnFilterChanged(this.filter);
    }

    /// <summary>Lists the mixer again when the record has grown or another audio system runs.</summary>
    public void Refresh()
    {
        var audio = FmodAudioSystem.instance;
        var count = audio?.mixer.changeCount ?? -2;
        if (ReferenceEquals(audio, shownSystem) && count == shownChanges) return;
        shownSystem = audio;
        shownChanges = count;
        if (audio is null)
        {
            ShowRows(MIXER, [(NoAudioText, null)]);
            ShowRows(CHANGES, Array.Empty<string>());
            return;
        }
        var rows = new List<(string, Action?)>();
        foreach (var bus in audio.engine.Buses.Order(StringComparer.Ordinal))
        {
            var muted = audio.GetBusMuteState(bus);
            rows.Add(($"{bus}  {(muted ? "muted" : "on")}", () => audio.SetBusMuteState(bus, !audio.GetBusMuteState(bus))));
        }
        foreach (var vca in audio.engine.Vcas.Order(StringComparer.Ordinal))
            rows.Add((string.Create(CultureInfo.InvariantCulture, $"{vca}  {audio.engine.GetVcaVolume(vca):0.00}"), () => audio.SetVCAMuteState(vca, !audio.GetVCAMuteState(vca))));
        rows.Add(($"Everything  {(audio.isEverythingMuted ? "muted (ad)" : "heard")}", () =>
        {
            if (audio.isEverythingMuted) audio.RestoreEverything();
            else audio.TemporarilyMuteEverything();
        }));
        var music = audio.reserved.FirstOrDefault(e => e.IsPlaying());
        rows.Add((music?.instance is { } playing
            ? string.Create(CultureInfo.InvariantCulture, $"Music  {playing.Description.Path}  {playing.Sound}  Mx_Section {audio.GetGlobalParameter("Mx_Section") ?? 0f:0.00}")
            : "Music  none", null));
        rows.Add(($"Emitters  {audio.pooledEmitters.Count} pooled, {audio.reserved.Count} lent; banks {string.Join(", ", audio.loadedBanks.Order(StringComparer.Ordinal))}", null));
        ShowRows(MIXER, rows);

        var changes = audio.mixer.Changes();
        var shown = Math.Min(Math.Max(0, maxChanges), changes.Count);
        var texts = new List<(string, Action?)>(shown);
        for (var i = 0; i < shown; i++) texts.Add((Describe(changes[changes.Count - 1 - i]), null));
        ShowRows(CHANGES, texts);
    }

    /// <summary>"12.345  start  event:/UI/Prompt_Open  emitter 3  bus:/SFX/UI  0.60".</summary>
    public static string Describe(MixerChange change)
    {
        var text = new StringBuilder().Append(change.time.ToString("0.000", CultureInfo.InvariantCulture)).Append("  ").Append(change.action);
        foreach (var part in new[] { change.eventPath, change.name, change.emitter, change.bus })
            if (!string.IsNullOrEmpty(part)) text.Append("  ").Append(part);
        if (change.value is { } value) text.Append("  ").Append(value.ToString("0.00", CultureInfo.InvariantCulture));
        if (change.volume is { } volume) text.Append("  vol ").Append(volume.ToString("0.00", CultureInfo.InvariantCulture));
        return text.ToString();
    }
}
