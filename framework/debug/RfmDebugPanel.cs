using System.Globalization;
using Engine.Scenes;

namespace Vantor.Economy.Dynamic.RFM;

/// <summary>The developer menu's page of the player's spending profile: recency, frequency and the monetary range.</summary>
public class RfmDebugPanel : DebugPanel
{
    public AnyTextLabel RecencyLabel = new();
    public AnyTextLabel FrequencyLabel = new();
    public AnyTextLabel MonetaryLabel = new();

    public override string defaultDisplayName => "RFM";

    public override void OnFilterChanged(string filter)
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <summary>Shows the profile now; without a spending profile system the labels keep their text.</summary>
    public void Refresh()
    {
        if (!EngineObject.IsLive(Vantor.Economy.RFM.RfmSystem.instance)) return;
        var profile = Vantor.Economy.RFM.RfmSystem.instance!.GetRFM();
        RecencyLabel.SetTextIfNotNull(string.Format(CultureInfo.InvariantCulture, "Recency: {0}", profile.RecencyValue));
        FrequencyLabel.SetTextIfNotNull(string.Format(CultureInfo.InvariantCulture, "Frequency: {0}", profile.FrequencyValue));
        MonetaryLabel.SetTextIfNotNull(string.Format(CultureInfo.InvariantCulture, "Monetary: ${0:0.00} - ${1:0.00}", profile.MinMonetaryValue, profile.MaxMonetaryValue));
    }
}
