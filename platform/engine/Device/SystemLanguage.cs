namespace Engine.Device;

/// <summary>The device's user-interface language, as localisation maps it to a locale.</summary>
public enum SystemLanguage
{
    Unknown,
    Arabic,
    Chinese,
    Dutch,
    English,
    French,
    German,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Polish,
    Portuguese,
    Russian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Vietnamese,
}
