namespace Vantor.BackendSupport.Core;

/// <summary>
/// What a backend service offers: a login state, login and account-link events, sign-in providers
/// and login and logout. A configuration object; enabling it clears its login state.
/// </summary>
public abstract class BackendService
{
    public BackendServiceName serviceName;
    public bool preventIDChangeOnLogin;
    public List<Provider> authenticationSources = [];
    public bool allowReconnectIfLostConnect;

    /// <summary>Seconds added to the wait before each further login retry.</summary>
    public int retryConnectDelay = 60;

    public int currentProviderItemIndex = -1;
    protected bool _providersInitialized;
    protected bool _isLogin;
    protected string? _backendPlayerID;

    public abstract bool isLogin { get; }

    public abstract bool providersInitialized { get; }

    public abstract string? backendPlayerID { get; }

    public abstract event BackendServiceEvent OnLoginSuccess;
    public abstract event BackendServiceEvent OnLoginFailed;
    public abstract event BackendServiceEvent OnLinkSuccess;
    public abstract event BackendServiceEvent OnLinkFailed;
    public abstract event BackendServiceEvent OnUnLinkFailed;
    public abstract event BackendServiceEvent OnUnLinkSuccess;
    public abstract event BackendServiceEvent OnProvidersInitialized;

    public abstract void InitialiceProviders(InitCallback callback);

    public abstract Provider? GetNextProvider();

    public abstract void InitProvider(Provider provider, InitCallback callback);

    public abstract void Login(bool forgetLastLogin);

    public abstract void LoginWithProvider(Provider provider, bool createAccount, ProviderLoginFailed onFailed);

    public abstract void LinkAccount(Provider provider, bool forceLink);

    public abstract void UnLinkAccount(Provider provider);

    public abstract Provider? GetLastProvider();

    public abstract void SaveLastProvider(int index);

    public abstract void Logout();

    /// <summary>Run when the service is enabled: nobody is logged in and no provider is chosen.</summary>
    public virtual void OnEnable()
    {
        _backendPlayerID = "";
        currentProviderItemIndex = -1;
        _providersInitialized = false;
        _isLogin = false;
    }
}
