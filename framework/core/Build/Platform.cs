/*
 * Numbers the platforms; VantorInfo.GetCurrentPlatform returns android whatever its argument.
 */
namespace Vantor;

public enum Platform
{
    unknown = 0,
    editor = 1,
    iOS = 2,
    android = 3,
    macOS = 4,
    windows = 5,
    linux = 6,
    webGL = 7,
}
