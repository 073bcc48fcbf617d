namespace Orvia;

/// <summary>
/// A map item's finite state machine: a current state, the one before it, and a global state that runs
/// beside it. It acts only when its owner updates it or hands it a message.
/// </summary>
public class StateMachine<T>
{
    private readonly T m_pOwner;
    private State<T>? m_pCurrentState;
    private State<T>? m_pPreviousState;
    private State<T>? m_pGlobalState;

    // How many changes are running, so a change requested from inside another one can be told apart.
    private int changeDepth;

    public StateMachine(T owner)
    {
        m_pOwner = owner;
    }

    public T Owner => m_pOwner;

    /// <summary>Starts the machine in <paramref name="s"/>: enters it without exiting anything.</summary>
    public void SetCurrentState(State<T> s)
    {
        m_pCurrentState = s;
        s.Enter(m_pOwner);
    }

    public void SetGlobalState(State<T>? s) => m_pGlobalState = s;

    public void SetPreviousState(State<T>? s) => m_pPreviousState = s;

    public State<T>? GetCurrentState() => m_pCurrentState;

    public State<T>? GetGlobalState() => m_pGlobalState;

    public State<T>? GetPreviousState() => m_pPreviousState;

    public void OnUpdate()
    {
        m_pGlobalState?.Execute(m_pOwner);
        m_pCurrentState?.Execute(m_pOwner);
    }

    /// <summary>
    /// Exits the current state and enters <paramref name="pNewState"/>. A change to the current state re-runs
    /// its exit and entry, except when asked from inside another change: that would restart the state the
    /// outer change just entered (an endless build animation), so it is ignored.
    /// </summary>
    public void ChangeState(State<T>? pNewState)
    {
        if (pNewState is null)
        {
            return;
        }

        if (changeDepth > 0 && ReferenceEquals(pNewState, m_pCurrentState))
        {
            return;
        }

        changeDepth++;
        try
        {
            m_pPreviousState = m_pCurrentState;
            m_pCurrentState?.Exit(m_pOwner);
            m_pCurrentState = pNewState;
            pNewState.Enter(m_pOwner);
        }
        finally
        {
            changeDepth--;
        }
    }

    public void RevertToPreviousState() => ChangeState(m_pPreviousState);

    /// <summary>Whether the current state is of the same class as <paramref name="st"/>.</summary>
    public bool isInState(State<T> st) => m_pCurrentState is not null && m_pCurrentState.GetType() == st.GetType();

    public bool HandleMessage(string msg)
    {
        if (m_pCurrentState is not null && m_pCurrentState.OnMessage(m_pOwner, msg))
        {
            return true;
        }

        return m_pGlobalState is not null && m_pGlobalState.OnMessage(m_pOwner, msg);
    }
}
