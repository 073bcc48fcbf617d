using Vantor;

namespace Orvia.Frontend;

/// <summary>The aircraft screens' sound cues, by role, and the one way they are played.</summary>
public static class AircraftSounds
{
    public const string Jet = "{78b9192f-bf0f-4929-a955-00cccc4f75cd}";
    public const string NewJet = "{0799dbaf-1f36-4dac-ba2b-df289bb976c1}";
    public const string Propeller = "{871c28ee-bfe7-471a-9fb6-6341197dd726}";
    public const string NewPropeller = "{08fde62d-8fd7-4b9c-b242-6b15d82f9192}";
    public const string OwnedEntryTap = "{cf987829-bf37-448b-b74c-e18665c9c5d8}";
    public const string UnownedEntryTap = "{15e5bc57-cf77-4fb7-bb1a-343931739042}";
    public const string EventEntryTap = "{dfa68430-2fec-40cf-b5aa-b5fba94e4fa9}";

    /// <summary>The plane's sound: a jet's or a propeller's, the "new" one for an aircraft just got.</summary>
    public static string ForPlane(AircraftType type, bool isNew) => type == AircraftType.jet
        ? isNew ? NewJet : Jet
        : isNew ? NewPropeller : Propeller;

    public static void Play(string cue)
    {
        if (ServiceProvider.DefaultProvider.TryGetService<Vantor.UI.IUISoundPlayer>(out var sounds)) sounds!.PlaySound(cue);
    }
}
