namespace Orvia.DynamicNumbers;

/// <summary>
/// The main screen's goal conveyor as the game's numbers see it. The top bar registers itself in the
/// service registry while it lives, so tutorial and guidance steps can wait for the conveyor to be still.
/// </summary>
public interface IGoalConveyor
{
    /// <summary>1 moving, −1 waiting, 2 pop-in reward animation, 0 idle.</summary>
    int GetAnimatingState();
}
