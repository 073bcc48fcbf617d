using Vantor;

namespace Orvia.DynamicNumbers;

/// <summary>
/// The main screen's goal conveyor: 1 moving, −1 waiting, 2 pop-in reward animation, 0 idle; −1
/// while there is no top bar.
/// </summary>
[TypeActivatorID(DYNAMIC_NUMBER_ID)]
public sealed class GoalsAnimatingDynamicNumber : GameDynamicNumber
{
    public const string DYNAMIC_NUMBER_ID = "GoalsAnimating";

    public override void Initialize(string? argument)
    {
        Evaluate();
        Observe(NumberMessages.GOALS_ANIMATION_STATE_CHANGED, Evaluate);
    }

    private void Evaluate() =>
        value = ServiceProvider.DefaultProvider.TryGetService<IGoalConveyor>(out var conveyor) ? conveyor!.GetAnimatingState() : -1;
}
