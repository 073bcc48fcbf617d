using Newtonsoft.Json;

namespace Vantor.Analytics.Prediction;

/// <summary>What a prediction request asks, before it is enciphered: every member is text.</summary>
public class LTVRequestData
{
    public const string PLATFORM = "android";
    public const string DX_MATURITY = "21";
    public const string DY_TARGET = "30";

    [JsonProperty("user_id")] public string user_id = "";
    [JsonProperty("app_id")] public string app_id = "";
    [JsonProperty("app_version")] public string app_version = "";
    [JsonProperty("platform")] public string platform = PLATFORM;
    [JsonProperty("endpoint_name")] public string endpoint_name = "";
    [JsonProperty("dx_maturity")] public string dx_maturity = DX_MATURITY;
    [JsonProperty("dy_target")] public string dy_target = DY_TARGET;
}

/// <summary>The posted body: the enciphered request data and the wrapped key, both standard Base64.</summary>
public class LTVRequestBody
{
    [JsonProperty("inputs")] public LTVRequestInputs inputs = new();
}

public class LTVRequestInputs
{
    [JsonProperty("data")] public List<string> data = [];
    [JsonProperty("key")] public string key = "";
}

/// <summary>The service's answer: standard Base64 of a Fernet token, possibly wrapped in double quotes.</summary>
public class ResponseData
{
    [JsonProperty("response")] public string? response;
}
