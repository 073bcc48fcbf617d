namespace Orvia;

/// <summary>One live event as the backend sends it; the numbers read only its id.</summary>
public class EventObject
{
    public string? EventID;
}
