using System.Globalization;

namespace Orvia.Desktop;

/// <summary>The executable's command-line options.</summary>
public sealed record AppOptions
{
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>A standalone studio server's address; null starts the game's own.</summary>
    public string? StudioServerUrl { get; init; }

    /// <summary>Seconds of play between the periodic saves; null keeps the game's own period.</summary>
    public double? SaveIntervalSeconds { get; init; }

    /// <summary>The content server's address for downloaded content; null takes the studio server's published content.</summary>
    public string? ContentServer { get; init; }

    /// <summary>Downloads nothing: the game plays its built-in content (the event airport stays out of reach).</summary>
    public bool NoDownloads { get; init; }

    /// <summary>The game opens as a tap on this notification opens it on a phone: its launch intent; null for a plain start.</summary>
    public int? NotificationId { get; init; }

    public const string Usage =
        "Usage: Orvia.Desktop [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--save-interval SECONDS] [--studio-server URL] [--content-server URL] [--no-downloads] [--notification ID]";

    /// <summary>Reads the options; false with a message for an unknown option or a bad value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }

            switch (arg)
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--no-downloads":
                    options = options with { NoDownloads = true };
                    break;
                case "--frames":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        error = $"--frames needs a positive whole number, not \"{text}\"";
                        return false;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "--screenshot needs a file name";
                        return false;
                    }
                    options = options with { ScreenshotPath = file };
                    break;
                case "--data-dir":
                    var folder = Value();
                    if (string.IsNullOrWhiteSpace(folder))
                    {
                        error = "--data-dir needs a folder";
                        return false;
                    }
                    options = options with { DataDirectory = folder };
                    break;
                case "--save-interval":
                    var seconds = Value();
                    if (!double.TryParse(seconds, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var interval)
                        || !double.IsFinite(interval) || interval <= 0)
                    {
                        error = $"--save-interval needs a positive number of seconds, not \"{seconds}\"";
                        return false;
                    }
                    options = options with { SaveIntervalSeconds = interval };
                    break;
                case "--studio-server":
                    var server = Value();
                    if (!Uri.TryCreate(server, UriKind.Absolute, out var serverUri) || (serverUri.Scheme != Uri.UriSchemeHttp && serverUri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = $"--studio-server needs an http:// or https:// address, not \"{server}\"";
                        return false;
                    }
                    options = options with { StudioServerUrl = server };
                    break;
                case "--content-server":
                    var address = Value();
                    if (!Uri.TryCreate(address, UriKind.Absolute, out var contentUri) || (contentUri.Scheme != Uri.UriSchemeHttps && !(contentUri.Scheme == Uri.UriSchemeHttp && contentUri.IsLoopback)))
                    {
                        error = $"--content-server needs an https address (or http on loopback), not \"{address}\"";
                        return false;
                    }
                    options = options with { ContentServer = address };
                    break;
                case "--notification":
                    var id = Value();
                    // The platform's ids are positive whole numbers; the stand-in hands them out from 1.
                    if (!int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var notification) || notification <= 0)
                    {
                        error = $"--notification needs a notification's id (a positive whole number), not \"{id}\"";
                        return false;
                    }
                    options = options with { NotificationId = notification };
                    break;
                default:
                    error = $"unknown option \"{arg}\"";
                    return false;
            }
        }
        return true;
    }
}
