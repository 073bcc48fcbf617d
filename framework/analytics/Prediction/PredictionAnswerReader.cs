using System.Text;
using Newtonsoft.Json;

namespace Vantor.Analytics.Prediction;

/// <summary>How reading a prediction answer ended.</summary>
public enum PredictionAnswerOutcome
{
    read = 0,
    /// <summary>No "response" text, or one that is not Base64 of a token that opens under the request's key.</summary>
    notDeciphered = 1,
    /// <summary>The token opened, but its plaintext is not JSON of a prediction.</summary>
    notReadable = 2,
}

/// <summary>
/// Reads the prediction service's answer: the JSON body's "response" text, without double quotes, is standard
/// Base64 of a Fernet token under the request's own key, whose plaintext is UTF-8 JSON of an
/// <see cref="LTVModelData"/>. The answer is outside input: every failure is a reason, never an exception.
/// </summary>
public static class PredictionAnswerReader
{
    public static PredictionAnswerOutcome TryRead(byte[] body, byte[] key, out LTVModelData? data, out string error)
    {
        data = null;
        string? response;
        try
        {
            response = JsonSerializer.DeserializeObject<ResponseData>(Encoding.UTF8.GetString(body))?.response;
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            error = $"the answer is not a JSON object with a \"response\" text ({exception.GetType().Name})";
            return PredictionAnswerOutcome.notDeciphered;
        }
        if (string.IsNullOrEmpty(response))
        {
            error = "the answer has no \"response\" text";
            return PredictionAnswerOutcome.notDeciphered;
        }
        byte[] tokenBytes;
        try
        {
            tokenBytes = Convert.FromBase64String(response.Replace("\"", ""));
        }
        catch (FormatException)
        {
            error = "the \"response\" text is not Base64";
            return PredictionAnswerOutcome.notDeciphered;
        }
        if (!FernetToken.TryDecrypt(key, Encoding.UTF8.GetString(tokenBytes), out var plaintext, out error))
            return PredictionAnswerOutcome.notDeciphered;
        try
        {
            data = JsonSerializer.DeserializeObject<LTVModelData>(Encoding.UTF8.GetString(plaintext));
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            error = $"{exception.GetType().Name}: {exception.Message}";
            return PredictionAnswerOutcome.notReadable;
        }
        if (data is null)
        {
            error = "the prediction is empty";
            return PredictionAnswerOutcome.notReadable;
        }
        data.result ??= [];
        if (!double.IsFinite(data.model_version) || data.result.Any(row => !AllFinite(row)))
        {
            data = null;
            error = "a figure of the prediction is not a finite number";
            return PredictionAnswerOutcome.notReadable;
        }
        error = "";
        return PredictionAnswerOutcome.read;
    }

    private static bool AllFinite(NodelResultData row) =>
        double.IsFinite(row.alive) && double.IsFinite(row.recency) && double.IsFinite(row.frequency) && double.IsFinite(row.monetary_value)
        && float.IsFinite(row.LTV_pred) && float.IsFinite(row.purch_pred);
}
