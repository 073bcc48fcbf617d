/*
 * Holds plain data records for an error response, an initializer message and an authentication
 * token.
 */
namespace Vantor.BackendSupport.SharedModels;

public class CommonErrorResponse
{
    public int code;
    public string? message;
}

public class ProviderInitializerMessage
{
    public bool error;
    public string? message;
}

public class ProviderSuccessAuthentication
{
    public string? authToken;
}
