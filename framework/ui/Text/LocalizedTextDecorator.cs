/*
 * Fills the label at creation if localisation is ready, and again on each language-loaded message.
 */
namespace Vantor.UI;

/// <summary>Keeps a label showing the localised text of one key, through every language change.</summary>
public class LocalizedTextDecorator : BaseBehaviour, IMessageObserver
{
    public AnyTextLabel? label;
    public string? localizationKey;

    protected override void OnCreate()
    {
        label ??= TextLabelWiring.FirstLabelOn(SceneObject);
        // When the system is not ready yet, the text is left alone here and the message registered
        // below brings the first refresh.
        if (LocalizationSystem.exists && LocalizationSystem.instance!.systemStatus == SystemStatus.ready) RefreshText();
        Messenger.RegisterObserver(Localizer.MESSAGE_LANGUAGE_LOADED, this, RefreshText);
    }

    public void RefreshText()
    {
        if (label is null || !label || string.IsNullOrEmpty(localizationKey)) return;
        label.text = LocalizationSystem.localizer.Localize(localizationKey);
    }
}
