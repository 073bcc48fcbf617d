using Engine.UI;
using Vantor;

namespace Orvia.Frontend;

/// <summary>The start-up notice: what is about to be downloaded. Closing it lets the download begin.</summary>
public class DownloadConsentPromptPopup : UIEntityView
{
    public Label? descriptionLabel;

    protected override void OnStart()
    {
        base.OnStart();
        if (descriptionLabel is not null && arguments.GetValue<string?>(Economy.OrviaShopController.PARAM_DESC, null) is { } text)
            descriptionLabel.Text = text;
    }

    public void Continue() => Despawn(true);
}
