using System.Security.Cryptography;
using Engine.Device;
using Engine.Scenes;
using Vantor.Analytics.Prediction;

namespace Platform.Services;

/// <summary>
/// Points the game's payer-prediction system at its service: the address and RSA public key (XML form) of the
/// device settings "payerPredictionUrl" and "payerPredictionPublicKeyXml" when both are set; otherwise, outside a
/// production build, a loopback proxy of this process with a key pair made for the process, so the developer
/// menu's check of the endpoint round-trips on any machine. A production build without settings asks nothing.
/// </summary>
public static class PredictionProxyInstaller
{
    public const string URL_SETTING = "payerPredictionUrl";
    public const string PUBLIC_KEY_SETTING = "payerPredictionPublicKeyXml";

    private static readonly Lock gate = new();
    private static LoopbackPredictionProxy? processProxy;

    public static void Configure(SceneObject systems, DeviceSettings settings)
    {
        if (systems.GetComponent<PayerPredictionSystem>() is not { } prediction) return;
        var url = settings.GetString(URL_SETTING);
        var publicKey = settings.GetString(PUBLIC_KEY_SETTING);
        if (url.Length > 0 && publicKey.Length > 0)
        {
            prediction._url = url;
            prediction._publicKeyXML = publicKey;
            return;
        }
        if (ApplicationInfo.IsProductionBuild) return;
        var proxy = ProcessProxy();
        prediction._url = proxy.Url;
        prediction._publicKeyXML = proxy.PublicKeyXml;
    }

    /// <summary>One proxy for the process: boots after a framework reset reach the same one.</summary>
    private static LoopbackPredictionProxy ProcessProxy()
    {
        lock (gate) return processProxy ??= new LoopbackPredictionProxy(RSA.Create(2048));
    }
}
