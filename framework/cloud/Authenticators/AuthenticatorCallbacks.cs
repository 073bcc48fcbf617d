using Vantor.BackendSupport.PlayFabSupport;

namespace Vantor.Cloud;

/// <summary>The end of a platform sign-in: the authenticator's data, or null.</summary>
public delegate void AuthenticationCallback(AuthenticationData? data);

/// <summary>The end of a link or unlink: the backend's error, null on success.</summary>
public delegate void PlayFabAuthenticatorCallback(BackendError? error);

/// <summary>The end of a login: exactly one of the two is non-null.</summary>
public delegate void PlayFabAuthenticatorCallback<in T>(T? result, BackendError? error) where T : class;
