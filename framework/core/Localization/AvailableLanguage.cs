/*
 * Pairs a device language with a locale in public, mutable fields.
 */
using Engine.Device;

namespace Vantor;

/// <summary>Which locale a device language starts in.</summary>
public sealed class AvailableLanguage
{
    public string locale = "";
    public SystemLanguage deviceLanguage;

    /// <summary>
    /// Leaves locale empty and deviceLanguage at its type's default value.
    /// </summary>
    public AvailableLanguage()
    {
    }

    public AvailableLanguage(SystemLanguage deviceLanguage, string locale)
    {
        this.deviceLanguage = deviceLanguage;
        this.locale = locale;
    }
}
