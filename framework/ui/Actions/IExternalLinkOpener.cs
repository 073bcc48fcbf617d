namespace Vantor;

/// <summary>Opens an address, already checked by <see cref="ExternalLink"/>, in the system's browser or mail program.</summary>
public interface IExternalLinkOpener
{
    /// <summary>False (and logged by the opener) when the platform could not open it.</summary>
    bool Open(Uri address);
}
