/*
 * Writes the application's version into a label on creation and on Refresh, through
 * TokenLabel.Show: alone without a localization key, otherwise as the value of the replacementKey
 * token.
 */
using Engine.Device;

namespace Vantor.UI;

/// <summary>Shows the game's version, optionally inside a localised text.</summary>
public class GameVersionLabel : BaseBehaviour, IMessageObserver
{
    public AnyTextLabel? label;
    public string? localizationKey;
    public string? replacementKey;

    public string gameVersion => ApplicationInfo.Version;

    protected override void OnCreate()
    {
        label ??= TextLabelWiring.FirstLabelOn(SceneObject);
        Refresh();
    }

    public void Refresh() => TokenLabel.Show(this, label, localizationKey, replacementKey, gameVersion);
}
