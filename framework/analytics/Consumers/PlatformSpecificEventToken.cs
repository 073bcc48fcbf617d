namespace Vantor.Analytics;

/// <summary>One attribution event token per platform: six-character values issued by the attribution dashboard.</summary>
public struct PlatformSpecificEventToken(string? iOS, string? android)
{
    public string? iOS = iOS;
    public string? android = android;
}
