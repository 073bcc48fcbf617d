namespace Orvia;

/// <summary>
/// Where a selected map item goes back to once its popup closes: the state it was selected from. Art still loading
/// when it is selected passes through the loading state, which returns to the selected one; that loading state must
/// not become the way back, or the two would send the item to each other forever.
/// </summary>
public sealed class SelectionReturn<T, TLoading>
    where TLoading : State<T>
{
    private State<T>? selectedFrom;

    /// <summary>Called as the selected state is entered: remembers where the item came from, unless from loading.</summary>
    public void Entered(StateMachine<T> machine)
    {
        var previous = machine.GetPreviousState();
        if (previous is not TLoading) selectedFrom = previous;
    }

    public void GoBack(StateMachine<T> machine)
    {
        if (selectedFrom is { } back) machine.ChangeState(back);
        else machine.RevertToPreviousState();
    }
}
