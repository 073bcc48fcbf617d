namespace Vantor;

/// <summary>The platform's URL opening: hands a URL to the app registered for its scheme, or the browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the platform could not open it.</summary>
    bool Open(Uri url);
}
