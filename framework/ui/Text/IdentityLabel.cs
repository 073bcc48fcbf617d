using Engine.Diagnostics;

namespace Vantor.UI;

/// <summary>Shows one of the player's ids (the cloud id by default), optionally inside a localised text, and can copy it.</summary>
public class IdentityLabel : BaseBehaviour, IMessageObserver
{
    public AnyTextLabel? label;
    public string identityKind = Identity.KIND_CLOUD_USER_ID;
    public string? localizationKey;
    public string? replacementKey;

    public string identityValue => Identity.GetID(identityKind) ?? "";

    protected override void OnCreate()
    {
        label ??= TextLabelWiring.FirstLabelOn(SceneObject);
        Messenger.RegisterObserver(Identity.MESSAGE_ID_CHANGED, this, Refresh);
        Refresh();
    }

    public void Refresh() => TokenLabel.Show(this, label, localizationKey, replacementKey, identityValue);

    public void CopyToClipboard() => NativeDevice.CopyTextToClipboard(identityValue);
}

/// <summary>Shared by the labels that show one value either alone or as a token inside a localised text.</summary>
internal static class TokenLabel
{
    public static void Show(object owner, AnyTextLabel? label, string? localizationKey, string? replacementKey, string value)
    {
        if (label is null) return;
        if (string.IsNullOrEmpty(localizationKey))
        {
            label.SetTextIfNotNull(RichTextEscaping.Escape(value));
            return;
        }
        if (string.IsNullOrEmpty(replacementKey))
        {
            // A localised text without a token to fill is a scene mistake; the label keeps its text.
            Log.Warning($"[{owner.GetType().Name}] \"{localizationKey}\" is set without a replacement key; the label is left unchanged");
            return;
        }
        var replacer = new TextReplacer { [replacementKey] = RichTextEscaping.Escape(value) };
        label.LocalizeIfNotNull(localizationKey, replacer);
    }
}
