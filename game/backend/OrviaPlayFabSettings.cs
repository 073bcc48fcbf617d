namespace Orvia.Backend;

/// <summary>The game's hosted-backend settings that ship with the build.</summary>
public static class OrviaPlayFabSettings
{
    /// <summary>The game's title on the hosted backend, as every event names it ("title_id").</summary>
    public const string TitleID = "A7F3C";
}
