using System.Globalization;
using Engine.Diagnostics;

namespace Vantor.Analytics;

/// <summary>
/// Passes custom and purchase events to Firebase Analytics, and keeps Firebase's user id on the player's id of
/// <see cref="userIdentityID"/>. Firebase takes only integers, doubles and texts: other values are left out.
/// </summary>
public class FirebaseAnalyticsConsumer : BaseBehaviour, ICustomEventConsumer, IRevenueEventConsumer, IMessageObserver
{
    public bool consumeCustomEvents = true;
    public bool consumeRevenueEvents = true;

    /// <summary>The identity kind whose value becomes Firebase's user id.</summary>
    public string userIdentityID = Identity.KIND_CLOUD_USER_ID;

    /// <summary>The SDK driven; the registered one unless set.</summary>
    public IFirebaseAnalyticsSdk? sdk;

    protected override void OnStart()
    {
        sdk ??= ServiceProvider.DefaultProvider.TryGetService<IFirebaseAnalyticsSdk>(out var registered) ? registered : null;
        if (sdk is null)
        {
            Log.Warning("[FirebaseAnalyticsConsumer] No Firebase Analytics SDK is installed; events are not passed to it");
            return;
        }
        RefreshUserID();
        AnalyticsService.RegisterConsumer(this);
        Messenger.RegisterObserver(Identity.MESSAGE_ID_CHANGED, this, OnIDChanged);
    }

    private void OnIDChanged(SmartDictionary parameters)
    {
        if (parameters.GetValue<string?>(Identity.PARAM_KIND, null) == userIdentityID) RefreshUserID();
    }

    public void RefreshUserID()
    {
        if (string.IsNullOrEmpty(userIdentityID)) return;
        if (Identity.GetID(userIdentityID) is { Length: > 0 } id) sdk?.SetUserId(id);
    }

    public void LogCustomEvent(string eventName, Dictionary<string, object?> eventProperties)
    {
        if (!consumeCustomEvents || sdk is null) return;
        var parameters = new List<FirebaseParameter>(eventProperties.Count);
        foreach (var (name, value) in eventProperties)
            if (ToParameterValue(value) is { } converted) parameters.Add(new FirebaseParameter(name, converted));
        sdk.LogEvent(eventName, parameters);
    }

    /// <summary>A Firebase parameter's value for a property: long, double or text; null for what Firebase cannot take.</summary>
    public static object? ToParameterValue(object? value) => value switch
    {
        // Signed bytes are left out, as the Firebase binding has no conversion for them.
        byte or short or ushort or int or uint or long or ulong => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        float or double or decimal => Convert.ToDouble(value, CultureInfo.InvariantCulture),
        string text => text,
        _ => null,
    };

    public void LogRevenueEvent(RevenueEvent revenueEvent, Dictionary<string, object?> eventProperties)
    {
        if (!consumeRevenueEvents || sdk is null || revenueEvent.kind != RevenueEvent.Kind.purchase) return;
        var price = (double)revenueEvent.localizedPrice;
        sdk.LogPurchase(revenueEvent.currencyCode, price, price, revenueEvent.transactionID, revenueEvent.purchaseItemID?.ToString());
    }
}
