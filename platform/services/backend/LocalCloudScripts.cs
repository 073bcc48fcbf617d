/*
 * Runs named server scripts for one player against the backend's data and returns each outcome as
 * a result object. Run parses the JSON argument once and picks a handler by function name. The
 * handlers read and write the player's data through the database, keep nothing between calls, and
 * finish through Ok or Failed. A mail claim looks in the player's own mail first and turns to the
 * title news only when the letter is not there.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Vantor.BackendSupport.PlayFabSupport;

namespace Platform.Services;

/// <summary>
/// The backend's scripts, run as the logged-in player: the cloud-save permission check and write,
/// the mail claim, the support profile's update and the connection test. A script that fails answers with a script error inside
/// a successful request, as the hosted backend does.
/// </summary>
public sealed class LocalCloudScripts(IBackendData database, Func<DateTime> now, int maxValueLength)
{
    public const string CAN_SAVE_CLOUD_DATA = "CanSaveCloudData";
    public const string SAVE_CLOUD_DATA = "SaveCloudData";
    public const string CLAIM_MAIL = "ClaimMail";
    public const string TEST_FUNCTION = "TestFunction";
    public const string UPDATE_SUPPORT_PROFILE = "UpdateSupportProfile";

    /// <summary>Read-only player data that support sets to "true" to freeze an account's cloud save.</summary>
    public const string CLOUD_SAVE_DISABLED_KEY = "cloud_save_disabled";

    public const string SAVE_DATA_KEY = "save_data";
    /// <summary>
    /// The value is a JSON array of letter objects, each identified by a text member "guid".
    /// </summary>
    public const string MAIL_KEY = "mail";

    /// <summary>Read-only player data: the GUIDs of the title-news letters this player has claimed.</summary>
    public const string CLAIMED_NEWS_MAIL_KEY = "claimed_news_mail";

    /// <summary>How many title-news items a claim looks through for the letter.</summary>
    public const int NEWS_SEARCHED_FOR_CLAIMS = 100;

    /// <summary>
    /// The match is exact and case-sensitive. A new script needs its name here as well as an arm in
    /// Run's switch.
    /// </summary>
    public static bool Exists(string functionName) => functionName is CAN_SAVE_CLOUD_DATA or SAVE_CLOUD_DATA or CLAIM_MAIL or TEST_FUNCTION or UPDATE_SUPPORT_PROFILE;

    /// <summary>
    /// Bad input comes back as a script error, but an exception thrown by the database is not
    /// caught here and reaches the caller.
    /// </summary>
    public ExecuteCloudScriptResult Run(string playerId, ExecuteCloudScriptRequest request)
    {
        JObject? argument;
        try
        {
            // A missing or empty argument becomes null, which scripts without parameters accept.
            // Valid JSON of another kind, such as [1], makes JObject.Parse throw and so ends as
            // InvalidArgument.
            argument = string.IsNullOrEmpty(request.FunctionParameterJson) ? null : JObject.Parse(request.FunctionParameterJson);
        }
        catch (JsonException exception)
        {
            return Failed("InvalidArgument", "The argument is not a JSON object: " + exception.Message);
        }
        // TestFunction has no arm of its own: it is answered by the default one, as is any name
        // not listed above it.
        return request.FunctionName switch
        {
            CAN_SAVE_CLOUD_DATA => CanSaveCloudData(playerId),
            SAVE_CLOUD_DATA => SaveCloudData(playerId, argument),
            CLAIM_MAIL => ClaimMail(playerId, argument),
            UPDATE_SUPPORT_PROFILE => UpdateSupportProfile(playerId, argument),
            _ => Ok(new JObject { ["ok"] = true }),
        };
    }

    private ExecuteCloudScriptResult CanSaveCloudData(string playerId)
    {
        var disabled = database.GetUserData(playerId, true, [CLOUD_SAVE_DISABLED_KEY]);
        // Saving is allowed unless the stored text is exactly "true"; an absent key, "false" or
        // "True" leaves it allowed.
        var allowed = !(disabled.TryGetValue(CLOUD_SAVE_DISABLED_KEY, out var record) && record.Value == "true");
        return Ok(new JObject { ["result"] = allowed, ["reason"] = allowed ? "" : "Cloud saving is disabled for this account" });
    }

    private ExecuteCloudScriptResult SaveCloudData(string playerId, JObject? argument)
    {
        // A null argument, a missing member and a non-text value all fail this one pattern. An
        // empty text passes.
        if (argument?["Data"] is not JValue { Type: JTokenType.String } data)
            return Failed("InvalidArgument", "SaveCloudData needs a text member \"Data\"");
        var text = (string)data!;
        // Length counts UTF-16 units, not bytes, and a save of exactly maxValueLength is accepted.
        if (text.Length > maxValueLength)
            return Failed("ValueTooLarge", $"The save is {text.Length} characters; the limit is {maxValueLength}");
        database.UpdateUserData(playerId, true, new Dictionary<string, string?> { [SAVE_DATA_KEY] = text }, now());
        return Ok(new JObject { ["saved"] = true });
    }

    /// <summary>Takes the letter with the given guid out of the player's read-only mail; a letter that is not there cannot be claimed.</summary>
    private ExecuteCloudScriptResult ClaimMail(string playerId, JObject? argument)
    {
        if (argument?["guid"] is not JValue { Type: JTokenType.String } guidValue || !Guid.TryParse((string)guidValue!, out var guid))
            return Failed("InvalidArgument", "ClaimMail needs a letter guid");
        var stored = database.GetUserData(playerId, true, [MAIL_KEY]);
        // Absent or empty mail is no error; the claim goes on to the news letters.
        if (stored.TryGetValue(MAIL_KEY, out var record) && !string.IsNullOrEmpty(record.Value))
        {
            JArray letters;
            try
            {
                letters = JArray.Parse(record.Value);
            }
            catch (JsonException)
            {
                return Failed("MailUnreadable", "The player's mail is not a JSON array");
            }
            // Array entries that are not objects are skipped in the search but stay in the array
            // that is written back.
            if (letters.OfType<JObject>().FirstOrDefault(l => HasGuid(l, guid)) is { } letter)
            {
                // Remove detaches the letter from its parent array, so claiming A from [A, B]
                // stores [B]. If two letters share a guid, one claim takes only the first.
                letter.Remove();
                database.UpdateUserData(playerId, true, new Dictionary<string, string?> { [MAIL_KEY] = letters.ToString(Formatting.None) }, now());
                return Ok(new JObject { ["claimed"] = guid.ToString("D") });
            }
        }
        return ClaimNewsMail(playerId, guid);
    }

    /// <summary>A title-news letter is every player's: each player may claim it once, recorded in their read-only data.</summary>
    private ExecuteCloudScriptResult ClaimNewsMail(string playerId, Guid guid)
    {
        // The letter must be among the news items fetched here, even if it was claimed before;
        // otherwise the answer is LetterNotFound, not LetterAlreadyClaimed.
        var inNews = database.GetTitleNews(NEWS_SEARCHED_FOR_CLAIMS).Any(item => ParseObject(item.Body) is { } body && HasGuid(body, guid));
        if (!inNews) return Failed("LetterNotFound", "No letter " + guid.ToString("D") + " to claim");
        var stored = database.GetUserData(playerId, true, [CLAIMED_NEWS_MAIL_KEY]);
        var claimed = stored.TryGetValue(CLAIMED_NEWS_MAIL_KEY, out var record) ? ParseArray(record.Value) ?? [] : [];
        // Ids are compared as parsed GUIDs, so differences in letter case or braces do not hide an
        // earlier claim.
        if (claimed.Any(id => Guid.TryParse((string?)id, out var seen) && seen == guid))
            return Failed("LetterAlreadyClaimed", "The letter " + guid.ToString("D") + " was claimed already");
        claimed.Add(guid.ToString("D"));
        database.UpdateUserData(playerId, true, new Dictionary<string, string?> { [CLAIMED_NEWS_MAIL_KEY] = claimed.ToString(Formatting.None) }, now());
        return Ok(new JObject { ["claimed"] = guid.ToString("D") });
    }

    /// <summary>
    /// A letter whose guid is missing, not text or not parsable simply does not match.
    /// </summary>
    private static bool HasGuid(JObject letter, Guid guid) =>
        letter["guid"] is JValue { Type: JTokenType.String } text && Guid.TryParse((string?)text, out var id) && id == guid;

    /// <summary>
    /// Returns null for empty text, malformed JSON or JSON that is not an object, so one unreadable
    /// news body is passed over and the search continues.
    /// </summary>
    private static JObject? ParseObject(string? text)
    {
        try
        {
            return string.IsNullOrEmpty(text) ? null : JToken.Parse(text) as JObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null stands for anything that is not a JSON array, and the caller then starts from an empty
    /// list.
    /// </summary>
    private static JArray? ParseArray(string? text)
    {
        try
        {
            return string.IsNullOrEmpty(text) ? null : JToken.Parse(text) as JArray;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private ExecuteCloudScriptResult UpdateSupportProfile(string playerId, JObject? argument)
    {
        // A null error means xml is set; otherwise message is expected to be set, which the
        // null-forgiving marks rely on. The answer reports only the length of the profile text.
        var (xml, error, message) = new LocalSupportProfileScript(database, now, maxValueLength).Apply(playerId, argument);
        return error is null ? Ok(new JObject { ["updated"] = true, ["length"] = xml!.Length }) : Failed(error, message!);
    }

    private static ExecuteCloudScriptResult Ok(JObject result) => new(result.ToString(Formatting.None));

    /// <summary>
    /// The result is null and the error travels inside the returned object, so callers must check
    /// for it rather than expect an exception.
    /// </summary>
    private static ExecuteCloudScriptResult Failed(string error, string message) =>
        new(null, new ScriptExecutionError(error, message, "at local script"));
}
