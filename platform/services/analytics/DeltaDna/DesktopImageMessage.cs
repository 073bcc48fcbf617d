using Engine.Diagnostics;
using Vantor;
using Vantor.Analytics;

namespace Platform.Services;

/// <summary>What an image message's button does.</summary>
public enum ImageMessageButtonKind
{
    dismiss = 0,
    action = 1,
    store = 2,
}

public sealed record ImageMessageButton(string label, ImageMessageButtonKind kind, string? value);

/// <summary>
/// The desktop's image message: a card over the game with a title, a text and its buttons, drawn in code
/// from the script's "image" ("title", "body" and "badge" are localisation keys or plain texts; "buttons" a
/// list of {"label", "type": "action" | "store" | "dismiss", "value"}). Its resources are drawn, not
/// downloaded, so it is ready as soon as it is made.
/// </summary>
public sealed class DesktopImageMessage : IDeltaDnaImageMessage
{
    public const int MaxButtons = 3;
    public const int MaxTextLength = 400;

    public Dictionary<string, object?>? parameters { get; }

    public string title { get; private set; }

    public string body { get; private set; }

    public string? badge { get; private set; }

    public IReadOnlyList<ImageMessageButton> buttons { get; }

    public bool isReady => true;

    /// <summary>Whether the card has been put over the game (it may be closed since).</summary>
    public bool wasShown => card is not null;

    public event Action? onDismiss;
    public event Action<string?>? onAction;
    public event Action<string?>? onStore;

    private readonly string titleKey, bodyKey;
    private readonly string? badgeKey;
    private ImageMessageCard? card;

    private DesktopImageMessage(string titleKey, string bodyKey, string? badgeKey, IReadOnlyList<ImageMessageButton> buttons, Dictionary<string, object?>? parameters)
    {
        this.titleKey = titleKey;
        this.bodyKey = bodyKey;
        this.badgeKey = badgeKey;
        this.buttons = buttons;
        this.parameters = parameters;
        title = Text(titleKey);
        body = Text(bodyKey);
        badge = badgeKey is null ? null : Text(badgeKey);
    }

    /// <summary>
    /// The message of a script's image, or null with a logged error when it has no title or text, or a
    /// button that cannot be read. The image is outside input: a half-read card is never shown.
    /// </summary>
    public static DesktopImageMessage? TryCreate(Dictionary<string, object?> image, Dictionary<string, object?>? parameters)
    {
        if (!TryText(image, "title", out var title) || !TryText(image, "body", out var body))
        {
            Log.Error("[DesktopImageMessage] An image message needs a \"title\" and a \"body\" text; it was not shown");
            return null;
        }
        string? badge = null;
        if (image.ContainsKey("badge") && !TryText(image, "badge", out badge))
        {
            Log.Error("[DesktopImageMessage] The image message's \"badge\" is not a short text; it was not shown");
            return null;
        }
        var buttons = new List<ImageMessageButton>();
        if (image.TryGetValue("buttons", out var list) && list is not null)
        {
            if (list is not List<object?> entries || entries.Count > MaxButtons)
            {
                Log.Error($"[DesktopImageMessage] The image message's \"buttons\" is not a list of at most {MaxButtons}; it was not shown");
                return null;
            }
            foreach (var entry in entries)
            {
                if (ReadButton(entry) is not { } button) return null;
                buttons.Add(button);
            }
        }
        return new DesktopImageMessage(title, body, badge, buttons, parameters);
    }

    private static ImageMessageButton? ReadButton(object? entry)
    {
        if (entry is not Dictionary<string, object?> button || !TryText(button, "label", out var label))
        {
            Log.Error("[DesktopImageMessage] An image message's button needs a \"label\" text; it was not shown");
            return null;
        }
        var type = button.GetValueOrDefault("type") as string;
        ImageMessageButtonKind? kind = type switch
        {
            "action" => ImageMessageButtonKind.action,
            "store" => ImageMessageButtonKind.store,
            "dismiss" => ImageMessageButtonKind.dismiss,
            _ => null,
        };
        if (kind is null)
        {
            Log.Error($"[DesktopImageMessage] The button \"{label}\" has the type \"{button.GetValueOrDefault("type")}\"; only action, store and dismiss are known; it was not shown");
            return null;
        }
        var value = button.GetValueOrDefault("value") as string;
        if (kind != ImageMessageButtonKind.dismiss && string.IsNullOrEmpty(value))
        {
            Log.Error($"[DesktopImageMessage] The {type} button \"{label}\" has no \"value\"; it was not shown");
            return null;
        }
        return new ImageMessageButton(label, kind.Value, value);
    }

    private static bool TryText(Dictionary<string, object?> source, string key, out string text)
    {
        text = source.GetValueOrDefault(key) as string ?? "";
        return text.Trim().Length > 0 && text.Length <= MaxTextLength;
    }

    /// <summary>A localisation key's text in the current language; a text that is no key is shown as it is.</summary>
    public static string Text(string keyOrText)
    {
        var localizer = LocalizationSystem.localizer;
        return localizer is not null && localizer.ContainsKey(keyOrText) ? localizer.Localize(keyOrText) : keyOrText;
    }

    /// <summary>Reads the texts again, in the language of this moment.</summary>
    public void FetchResources()
    {
        title = Text(titleKey);
        body = Text(bodyKey);
        badge = badgeKey is null ? null : Text(badgeKey);
    }

    /// <summary>Puts the card over the game; a second call does nothing.</summary>
    public void Show()
    {
        if (card is not null) return;
        card = ImageMessageCard.Create(this);
    }

    /// <summary>A press of the card's button: the card closes, then the handlers hear of it.</summary>
    internal void Press(ImageMessageButton? button)
    {
        card?.Close();
        switch (button?.kind ?? ImageMessageButtonKind.dismiss)
        {
            case ImageMessageButtonKind.action:
                onAction?.Invoke(button!.value);
                break;
            case ImageMessageButtonKind.store:
                onStore?.Invoke(button!.value);
                break;
            default:
                onDismiss?.Invoke();
                break;
        }
    }
}
