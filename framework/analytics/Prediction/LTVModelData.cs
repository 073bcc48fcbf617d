using Newtonsoft.Json;

namespace Vantor.Analytics.Prediction;

/// <summary>One answer of the prediction service: the model that answered and its result rows.</summary>
public class LTVModelData
{
    [JsonProperty("ts")] public string? ts;
    [JsonProperty("status")] public string? status;
    [JsonProperty("model_name")] public string? model_name;
    [JsonProperty("model_version")] public float model_version;
    [JsonProperty("result")] public List<NodelResultData> result = [];
    [JsonProperty("error")] public string? error;
}

/// <summary>One row of a prediction: the player's spending figures and the predicted value.</summary>
public class NodelResultData
{
    [JsonProperty("app_id")] public string? app_id;
    [JsonProperty("platform")] public string? platform;
    [JsonProperty("source")] public string? source;
    [JsonProperty("dx_maturity")] public int dx_maturity;
    [JsonProperty("dy_target")] public int dy_target;
    [JsonProperty("alive")] public double alive;
    [JsonProperty("recency")] public double recency;
    [JsonProperty("frequency")] public double frequency;
    [JsonProperty("monetary_value")] public double monetary_value;
    [JsonProperty("LTV_pred")] public float LTV_pred;
    [JsonProperty("purch_pred")] public float purch_pred;
}
