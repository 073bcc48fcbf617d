namespace Vantor.BackendSupport.Core;

/// <summary>The arguments of every backend service event.</summary>
public class BackenServiceEventArgs : EventArgs
{
    public bool error;
    public BackendServiceErrorCode errorCode;

    /// <summary>The JSON of the answer or error that caused the event.</summary>
    public string? jsonData;
}

public class ProviderEventArgs : EventArgs
{
    public bool error;
    public string? message;
    public bool createAccount;
    public string? jsonData;
}

public delegate void BackendServiceEvent(object sender, BackenServiceEventArgs args);

public delegate void ProviderEvent(ProviderEventArgs args);

public delegate void InitCallback(bool success);

public delegate void ProviderLoginFailed(bool failed, BackendServiceErrorCode code);
