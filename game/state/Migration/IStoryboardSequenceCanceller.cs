namespace Orvia;

/// <summary>
/// What the save migration needs of the storyboard's sequences: cancelling one by id. The storyboard
/// registers itself under this interface in the service registry once it plays sequences; until then
/// there is no sequence to cancel.
/// </summary>
public interface IStoryboardSequenceCanceller
{
    /// <summary>Cancels the first sequence with the id, dropping its save lock; false when none runs.</summary>
    bool CancelFirstSequence(string sequenceID, string reason);
}
