using Engine.Scenes;
using Engine.UI;
using Engine.UI.Events;

namespace Vantor.UI;

/// <summary>
/// Makes the links of a rich text label clickable. A link id is a URL, or platform-specific URLs as
/// "platform|url|…|url" pairs with an empty platform for the fallback. Every URL goes through the
/// device's one URL check before anything opens it.
/// </summary>
public class RichTextHyperlinkDecorator : BaseBehaviour, IPointerClickHandler
{
    /// <summary>The watched label; every canvas of this engine is drawn over the screen, so no camera is needed to find a link.</summary>
    public Label? label;

    protected override void OnCreate() => label ??= GetComponent<Label>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (label is null || !EngineObject.IsLive(label)) return;
        // The pointer's position now, not the click's: the link under the finger when it lifts.
        var index = label.FindLinkIndex(Input.PointerPosition);
        if (index < 0) return;
        var links = label.Layout.LinkIds;
        if (index >= links.Count) return;
        OpenLink(links[index]);
    }

    public static void OpenLink(string id)
    {
        if (ParsePlatformSpecificURLs(id) is { } map)
        {
            NativeDevice.OpenPlatformSpecificURL(map, NativeDevice.FallbackKey);
            return;
        }
        if (!NativeDevice.OpenWebView(id)) NativeDevice.OpenURL(id);
    }

    /// <summary>Pairs of (platform, URL) split at "|"; null for an odd count or no pairs.</summary>
    public static Dictionary<HashedString, string>? ParsePlatformSpecificURLs(string? pseudoURL)
    {
        if (string.IsNullOrEmpty(pseudoURL)) return null;
        var pieces = pseudoURL.Split('|');
        if (pieces.Length < 2 || pieces.Length % 2 != 0) return null;
        var map = new Dictionary<HashedString, string>();
        for (var i = 0; i < pieces.Length; i += 2)
            map[pieces[i].Length == 0 ? NativeDevice.FallbackKey : pieces[i]] = pieces[i + 1];
        return map.Count > 0 ? map : null;
    }
}
