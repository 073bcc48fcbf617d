namespace Orvia;

/// <summary>The state names that every map item controller uses.</summary>
public enum MapItemState
{
    Disabled = 0,
    Start = 1,
    Loading = 2,
    Locked = 3,
    Unlocked = 4,
    Upgradeable = 5,
    Selected = 6,
    Building = 7,
    MaxOut = 8,
    Global = 9,
    OnBackGround = 10,
    IdleAdd = 11,
    End = 12,
    Reset = 13,
}
