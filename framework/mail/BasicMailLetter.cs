using Newtonsoft.Json;

namespace Vantor;

/// <summary>
/// A letter to the player as it is stored: its identity, dates, texts, attachments and the rules that
/// decide on which builds, platforms and dates it may be shown.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public class BasicMailLetter
{
    /// <summary>The platform this build runs as, for <see cref="supportedPlatforms"/>.</summary>
    public const Platform RunningPlatform = Platform.android;

    private string? plainTitle;
    private string? plainBody;
    private TimeWindow? window;

    public BasicMailLetter()
    {
        mailFormat = MailSystem.highestSupportedMailFormat.ToStringSafe(3);
        dateSent = DeviceClock.localNow;
        dateReceived = dateSent;
    }

    /// <summary>A plain copy of any letter; a multilingual source gives its texts in the current language.</summary>
    public BasicMailLetter(BasicMailLetter source)
    {
        ArgumentNullException.ThrowIfNull(source);
        guid = source.guid;
        category = source.category;
        isUserDeletable = source.isUserDeletable;
        dateSent = source.dateSent;
        dateReceived = source.dateReceived;
        autoDisplayLocation = source.autoDisplayLocation;
        minGameVersion = source.minGameVersion;
        maxGameVersion = source.maxGameVersion;
        mailFormat = source.mailFormat;
        awardables = source.awardables is null ? null : [.. source.awardables];
        textureURLs = source.textureURLs is null ? null : new Dictionary<HashedString, string>(source.textureURLs);
        supportedPlatforms = source.supportedPlatforms is null ? null : [.. source.supportedPlatforms];
        timeWindowRules = source.timeWindowRules is null ? null : [.. source.timeWindowRules];
        plainTitle = source.titleText;
        plainBody = source.bodyText;
    }

    [JsonProperty("guid")]
    public Guid guid = Guid.NewGuid();

    [JsonProperty("category")]
    public HashedString category = "";

    [JsonProperty("isUserDeletable")]
    public bool isUserDeletable;

    [JsonProperty("dateSent")]
    public DateTime dateSent;

    [JsonProperty("dateReceived")]
    public DateTime dateReceived;

    [JsonProperty("autoDisplayLocation", NullValueHandling = NullValueHandling.Ignore)]
    public string? autoDisplayLocation;

    [JsonProperty("awardables", NullValueHandling = NullValueHandling.Ignore)]
    public List<Awardable>? awardables;

    [JsonProperty("textureURLs", NullValueHandling = NullValueHandling.Ignore)]
    public Dictionary<HashedString, string>? textureURLs;

    [JsonProperty("minGameVersion", NullValueHandling = NullValueHandling.Ignore)]
    public string? minGameVersion;

    [JsonProperty("maxGameVersion", NullValueHandling = NullValueHandling.Ignore)]
    public string? maxGameVersion;

    [JsonProperty("mailFormat", NullValueHandling = NullValueHandling.Ignore)]
    public string? mailFormat;

    [JsonProperty("supportedPlatforms", NullValueHandling = NullValueHandling.Ignore)]
    public List<Platform>? supportedPlatforms;

    [JsonProperty("timeWindowRules", NullValueHandling = NullValueHandling.Ignore)]
    public List<TimeWindowRuleModel>? timeWindowRules;

    public virtual string? titleText
    {
        get => plainTitle;
        set => plainTitle = value;
    }

    public virtual string? bodyText
    {
        get => plainBody;
        set => plainBody = value;
    }

    /// <summary>Whether a claim is first confirmed by the letter's sender, so a plain saved copy must not stand in for it.</summary>
    public virtual bool confirmsClaimWithSender => false;

    /// <summary>Whether the letter's own texts are stored as "titleText" and "bodyText" (not for per-language letters).</summary>
    protected virtual bool hasPlainTexts => true;

    [JsonProperty("titleText", NullValueHandling = NullValueHandling.Ignore)]
    private string? titleTextJson
    {
        get => hasPlainTexts ? plainTitle : null;
        set { if (hasPlainTexts) plainTitle = value; }
    }

    [JsonProperty("bodyText", NullValueHandling = NullValueHandling.Ignore)]
    private string? bodyTextJson
    {
        get => hasPlainTexts ? plainBody : null;
        set { if (hasPlainTexts) plainBody = value; }
    }

    [JsonProperty("isUserClaimable")]
    public virtual bool isUserClaimable => awardables is { Count: > 0 };

    public bool isPlatformSupported => supportedPlatforms is not { Count: > 0 } || supportedPlatforms.Contains(RunningPlatform);

    /// <summary>The game version within the letter's bounds; a bound that is not a version fails.</summary>
    public bool isVersionSupported
    {
        get
        {
            if (!Version.TryParse(VantorInfo.gameVersion, out var game)) return false;
            if (!string.IsNullOrEmpty(minGameVersion) && (!Version.TryParse(minGameVersion, out var min) || game < min)) return false;
            if (!string.IsNullOrEmpty(maxGameVersion) && (!Version.TryParse(maxGameVersion, out var max) || game > max)) return false;
            return true;
        }
    }

    /// <summary>The window of <see cref="timeWindowRules"/>, built on first use; none without rules.</summary>
    public TimeWindow? timeWindow => timeWindowRules is not { Count: > 0 } ? null : window ??= new TimeWindow(timeWindowRules);

    /// <summary>True without a window; false while the trusted time is unknown; else the window's answer now.</summary>
    public bool isTimeWithinWindow
    {
        get
        {
            if (timeWindow is not { } letterWindow) return true;
            return TimeSystem.trustedTime is { } now && letterWindow.IsTimeValid(now);
        }
    }

    /// <summary>
    /// Grants the attachments once (the letter's GUID is the transaction) and removes the letter;
    /// false, and nothing changed, without attachments or without an awarder.
    /// </summary>
    public virtual void Claim(Action<bool>? callback)
    {
        if (!isUserClaimable || !ServiceProvider.DefaultProvider.TryGetService<IAwarder>(out var awarder) || awarder is null)
        {
            callback?.Invoke(false);
            return;
        }
        awarder.Award(awardables!, "letter", GetType().Name, guid.ToString("D"));
        if (MailSystem.exists) MailSystem.instance!.RemoveLetter(this);
        callback?.Invoke(true);
    }

    /// <summary>Drops empty attachments, images, rules and bounds, and empty containers become null.</summary>
    public virtual void RemoveEmptyEntries()
    {
        awardables?.RemoveAll(a => HashedString.IsNullOrEmpty(a.kind));
        if (textureURLs is not null)
            foreach (var id in textureURLs.Where(e => HashedString.IsNullOrEmpty(e.Key) || string.IsNullOrEmpty(e.Value)).Select(e => e.Key).ToList())
                textureURLs.Remove(id);
        timeWindowRules?.RemoveAll(r => r is null || string.IsNullOrEmpty(r.kind) || string.IsNullOrEmpty(r.arg));
        if (string.IsNullOrEmpty(minGameVersion)) minGameVersion = null;
        if (string.IsNullOrEmpty(maxGameVersion)) maxGameVersion = null;
        if (awardables is { Count: 0 }) awardables = null;
        if (textureURLs is { Count: 0 }) textureURLs = null;
        if (supportedPlatforms is { Count: 0 }) supportedPlatforms = null;
        if (timeWindowRules is { Count: 0 }) timeWindowRules = null;
    }
}
