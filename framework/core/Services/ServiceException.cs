/*
 * Signals that ServiceProvider found no service for a requested type, or already had one when
 * adding.
 */
namespace Vantor;

public sealed class ServiceException : Exception
{
    public ServiceException(string message)
        : base(message)
    {
    }
}
