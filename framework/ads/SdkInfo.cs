namespace Vantor;

/// <summary>Names the ad SDK that produced a response.</summary>
public readonly record struct SdkInfo(string? sdkName, string? sdkVersion);
