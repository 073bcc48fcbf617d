namespace Vantor;

/// <summary>One failed network-time attempt: no answer, a refused connection, or a reply that cannot be trusted.</summary>
public sealed class NtpException : Exception
{
    public NtpException(string host, string message, Exception? inner = null)
        : base($"{host}: {message}", inner)
    {
        this.host = host;
    }

    public string host { get; }
}
