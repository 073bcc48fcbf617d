namespace Vantor.Cloud;

/// <summary>The platform's secure credential store (a keychain): identity tokens go here, never into plain settings.</summary>
public interface ISecureCredentialStore
{
    string? Get(string key);
    void Set(string key, string value);
    void Delete(string key);
}
