namespace Vantor;

/// <summary>
/// Limits on pictures fetched from web addresses that come from outside data (mail letters, offers):
/// the address must be https, and the answer, the picture and the wait are bounded.
/// </summary>
public sealed record SpriteDownloadSettings
{
    public static SpriteDownloadSettings Default { get; } = new();

    /// <summary>Largest answer read, in bytes; a longer one is abandoned.</summary>
    public long maxResponseBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Largest picture side, in pixels, checked before the picture is decoded.</summary>
    public int maxTextureSide { get; init; } = 2048;

    public TimeSpan timeout { get; init; } = TimeSpan.FromSeconds(15);
}
