using Vantor;

namespace Orvia;

/// <summary>A facility replaced by save migration: its new id, and the staff card that came with the change.</summary>
public record struct FacilityChangeData
{
    public HashedString? facilityID;
    public HashedString? workerID;
}
