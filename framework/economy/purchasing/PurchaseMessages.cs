namespace Vantor;

/// <summary>Reading the purchase system's messages.</summary>
public static class PurchaseMessages
{
    /// <summary>The result a "purchaseFinished" message carries when the purchase succeeded; none otherwise.</summary>
    public static PurchaseResult? SuccessfulResult(SmartDictionary? parameters) =>
        parameters?.GetValue<PurchaseResult?>(PurchaseSystem.PARAM_RESULT, null) is { isSuccessful: true } result ? result : null;
}
