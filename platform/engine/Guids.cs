namespace Engine;

/// <summary>Random identifiers as text, in the usual 8-4-4-4-12 lower-case form.</summary>
public static class Guids
{
    public static string NewText() => Guid.NewGuid().ToString();
}
