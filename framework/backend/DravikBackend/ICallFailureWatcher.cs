namespace Vantor.DravikBackend;

/// <summary>Told of every call that failed, before the caller hears of it (the client renews its login from here).</summary>
internal interface ICallFailureWatcher
{
    void OnCallFailed(DravikBackendError error, int tag);
}
