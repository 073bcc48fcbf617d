namespace Orvia;

public enum StaffType
{
    worker = 0,
    manager = 1,
    crew = 2,
}

/// <summary>Where a staff card stands for the player.</summary>
public enum LockState
{
    owned = 0,
    available = 1,
    locked = 2,
}
