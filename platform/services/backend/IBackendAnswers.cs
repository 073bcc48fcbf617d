namespace Platform.Services;

/// <summary>A backend client whose answers are handed to the game on the main thread, once per frame, by <see cref="LocalBackendPump"/>.</summary>
public interface IBackendAnswers
{
    int pendingAnswerCount { get; }

    /// <summary>Answers every request that is due.</summary>
    void DeliverAnswers();

    /// <summary>Delivers rounds of answers until none is waiting or the rounds run out; true when nothing was left waiting.</summary>
    bool DeliverRemainingAnswers(int maxRounds);
}
