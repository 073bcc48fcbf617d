using Vantor;

namespace Orvia;

/// <summary>A facility that another one consumes when it is opened.</summary>
public record struct ComponentFacilityRequirement
{
    public HashedString? facilityID;

    /// <summary>The component's level needed, unless the check ignores levels.</summary>
    public int level;

    /// <summary>The component's rank requirement, shown in goal requirement lines when not 0.</summary>
    public int rank;
}
