using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Device;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Vantor;

/// <summary>
/// The bridge to the help desk: opens the help centre or the ticket form, attaches hidden fields that
/// describe the player and the device to every ticket, and announces when a panel opens and when both
/// have closed. Tickets leave the device, so they carry no login secret: the device's identifier, which
/// is also the device's login id with the backend, is sent only as a one-way digest.
/// </summary>
public partial class ZendeskApi : BehaviourSingleton<ZendeskApi>
{
    public const string MessageZendeskUiOpened = "ZendeskUiOpened";
    public const string MessageZendeskUiClosed = "ZendeskUiClosed";
    public const int MaximumManufacturerLength = 72;

    public IHelpDeskPanel? helpCenterPanel;
    public IHelpDeskSupportPanel? supportPanel;

    // Help-desk configuration: 0 leaves a field out.
    public long PlayerIdFieldId;
    public long PlayerIdAlphaNumericFieldId;
    public long PlatformFieldId;
    public long AppVersionFieldId;
    public long InstallDateFieldId;
    public long DeviceNameFieldId;
    public long DeviceModelFieldId;
    public long DeviceManufacturerFieldId;
    public long OsVersionFieldId;
    public long ProductNameFieldId;
    public long DeviceIdFieldId;

    /// <summary>Raised with the field map after the built-in fields are filled, so others can add or replace fields.</summary>
    public event Action<Dictionary<long, string>>? populateCustomIssueFields;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The panels are children of the bridge, as the scene places them.
        foreach (var panel in SceneObject.GetComponentsInChildren<IHelpDeskPanel>(includeInactive: true))
        {
            if (panel is IHelpDeskSupportPanel support) supportPanel ??= support;
            else helpCenterPanel ??= panel;
        }
    }

    /// <summary>The backend account id read as a hexadecimal number (16 digits fill all 64 bits), as decimal text; null when it is not one.</summary>
    public virtual string? PlayerId() => ParsePlayerId(PlayerIdAlphaNumeric());

    /// <summary>A hexadecimal account id of at most 16 digits as a signed 64-bit decimal; null for anything else.</summary>
    public static string? ParsePlayerId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 16) return null;
        return ulong.TryParse(id, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)
            ? unchecked((long)value).ToString(CultureInfo.InvariantCulture)
            : null;
    }

    public virtual string? PlayerIdAlphaNumeric() => Identity.cloudUserID is { Length: > 0 } id ? id : null;

    public virtual string? AppVersion() => ApplicationInfo.Version;

    public virtual string? DeviceName() => DeviceInfo.DeviceName;

    public virtual string? DeviceModel() => DeviceInfo.DeviceModel;

    /// <summary>The first-save time of the save last written in this run, in UTC, in the device culture's form; none before the first save.</summary>
    public virtual string? InstallDate()
    {
        if (SaveSystem.instance?.lastSavedData is not { } saved || !saved.ContainsKey(FirstSaveTimestampKey)) return null;
        return saved.LoadDateTime(FirstSaveTimestampKey).ToUniversalTime().ToString(CultureInfo.CurrentCulture);
    }

    private const string FirstSaveTimestampKey = "firstSaveTimestamp";

    public virtual string? ProductName() => DeviceInfo.ProductName;

    /// <summary>
    /// A digest of the device's identifier rather than the identifier: the raw value signs in to the
    /// player's account, while the digest still lets support match tickets from one device.
    /// </summary>
    public virtual string? DeviceId() => DigestOfDeviceId(DeviceInfo.DeviceUniqueIdentifier);

    public static string? DigestOfDeviceId(string? id) =>
        string.IsNullOrEmpty(id) ? null : Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(id)))[..16];

    public virtual string? Platform() => ApplicationInfo.Platform.ToString().ToLowerInvariant();

    /// <summary>The first run of digits, points and bars in the operating-system text; "" when there is none.</summary>
    public virtual string? DeviceOsVersion()
    {
        try
        {
            return ExtractOsVersion(DeviceInfo.OperatingSystem);
        }
        catch (Exception)
        {
            return null;
        }
    }

    public static string ExtractOsVersion(string? operatingSystem) =>
        OsVersion().Match(operatingSystem ?? "") is { Success: true } match ? match.Value : "";

    /// <summary>The maker's name, cut to <see cref="MaximumManufacturerLength"/> characters.</summary>
    public virtual string? DeviceManufacturer() => CutManufacturer(Manufacturer());

    public static string? CutManufacturer(string? text) =>
        text is { Length: > MaximumManufacturerLength } ? text[..MaximumManufacturerLength] : text;

    /// <summary>The desktop has no build record naming a maker; the operating system's vendor stands in.</summary>
    protected virtual string? Manufacturer() => ApplicationInfo.Platform.ToString();

    public virtual Dictionary<long, string> GetInvisibleCustomIssueFields()
    {
        var map = new Dictionary<long, string>();
        void Set(long fieldId, Func<string?> value)
        {
            if (fieldId == 0) return;
            var text = value();
            if (!string.IsNullOrEmpty(text)) map[fieldId] = text;
        }

        Set(PlayerIdFieldId, PlayerId);
        Set(PlayerIdAlphaNumericFieldId, PlayerIdAlphaNumeric);
        Set(PlatformFieldId, Platform);
        Set(AppVersionFieldId, AppVersion);
        Set(InstallDateFieldId, InstallDate);
        Set(DeviceNameFieldId, DeviceName);
        Set(DeviceModelFieldId, DeviceModel);
        Set(DeviceManufacturerFieldId, DeviceManufacturer);
        Set(OsVersionFieldId, DeviceOsVersion);
        Set(ProductNameFieldId, ProductName);
        Set(DeviceIdFieldId, DeviceId);
        populateCustomIssueFields?.Invoke(map);
        // Whatever a subscriber added goes through the same rule: no secrets on a ticket.
        foreach (var key in map.Keys.ToList()) map[key] = SecretRedactor.Redact(map[key]);
        return map;
    }

    public void OpenSupport()
    {
        if (supportPanel is null)
        {
            Log.Error("[ZendeskApi] No support panel to open");
            return;
        }
        supportPanel.SetHiddenFields(GetInvisibleCustomIssueFields());
        supportPanel.Open();
        StartRoutine(WaitForZendeskClosed());
    }

    public void OpenHelpCenter()
    {
        if (helpCenterPanel is null)
        {
            Log.Error("[ZendeskApi] No help centre panel to open");
            return;
        }
        helpCenterPanel.Open();
        StartRoutine(WaitForZendeskClosed());
    }

    public virtual IEnumerator WaitForZendeskClosed()
    {
        OnZendeskUiOpened();
        while (helpCenterPanel is { isOpen: true } || supportPanel is { isOpen: true }) yield return null;
        OnZendeskUiClosed();
    }

    public virtual void OnZendeskUiOpened()
    {
        Log.Info("Zendesk UI open");
        Messenger.Dispatch(MessageZendeskUiOpened);
    }

    public virtual void OnZendeskUiClosed()
    {
        Log.Info("Zendesk UI closed");
        Messenger.Dispatch(MessageZendeskUiClosed);
    }

    [GeneratedRegex(@"[\d|\.]+")]
    private static partial Regex OsVersion();
}
