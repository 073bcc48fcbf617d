/*
 * Lists the backends and the numbered failure codes that events and callbacks carry, and that
 * GetErrorCodeFromString parses from a name or number.
 */
namespace Vantor.BackendSupport.Core;

public enum BackendServiceName
{
    None = 0,
    Playfab = 1,
}

public enum BackendServiceErrorCode
{
    ProviderNotAuthenticated = 100,
    DeviceIDError = 101,
    UnknownError = 500,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    AccountBanned = 1002,
    AccountAlreadyLinked = 1011,
    LinkedAccountAlreadyClaimed = 1012,
    NoInternet = 2000,
    NoProviderAvailable = 2001,
    AuthenticateTokenAlreadyUsed = 2002,
}
