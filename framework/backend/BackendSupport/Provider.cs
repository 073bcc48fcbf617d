/*
 * Declares the operations and completion events of a sign-in source for subclasses to supply, and
 * implements only the link state. That state is kept both in a field and in the device settings
 * under ProviderName, so the name must be set, and differ between providers, before isLinked is
 * used.
 */
using Engine.Device;

namespace Vantor.BackendSupport.Core;

/// <summary>A sign-in provider of a backend service; the game has no concrete one.</summary>
public abstract class Provider
{
    public bool allowAccountCreation;
    public bool allowCloudSaves;
    public bool canAbortFromCloudConflict;
    public bool allowInDevelopmentBuilds;
    public bool relinkToNewAccounts;
    public string ProviderName = "";
    public System.Diagnostics.Stopwatch stopwatch = new();
    public bool authenticateAtStart;
    protected bool _isLinked;
    protected bool _isInitialized;
    protected bool _isAuthenticated;
    protected bool _isLogedToTheBackend;

    public abstract bool isLogedToTheBackend { get; }

    public abstract bool isAuthenticated { get; }

    public abstract bool isInitialized { get; }

    public abstract event ProviderEvent OnAuthenticationSuccess;
    public abstract event ProviderEvent OnAuthenticationFail;
    public abstract event ProviderEvent OnInitializationComplete;
    public abstract event ProviderEvent OnBackendLoginComplete;
    public abstract event ProviderEvent OnLinkProviderComplete;
    public abstract event ProviderEvent OnUnlinkProviderComplete;

    public abstract void Authenticate();

    public abstract void Close();

    public abstract void Init();

    public abstract void LoginWithBackend(bool createAccount);

    public abstract void LinkProviderWithBackend(bool force);

    public abstract void UnlinkProviderWithBackend();

    /// <summary>Linked once known so, else as the device setting under the provider's name says (above 0).</summary>
    public bool isLinked
    {
        get
        {
            // Only a true result is kept. While false, each read asks the settings again and so
            // notices a link stored by another instance.
            if (_isLinked) return true;
            _isLinked = DeviceSettings.Shared.GetInt(ProviderName) > 0;
            return _isLinked;
        }
        set
        {
            // Both copies are written, since a field left true would hide a stored 0 from the
            // getter.
            DeviceSettings.Shared.SetInt(ProviderName, value ? 1 : 0);
            _isLinked = value;
        }
    }
}
