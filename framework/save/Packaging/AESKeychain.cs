namespace Vantor;

/// <summary>
/// A key and an IV for the save file's cipher, kept as Base64 texts. The values are data of the
/// build's settings, never of the code: the game ships without one, and the save is then not encrypted.
/// </summary>
public class AESKeychain
{
    public string? m_key;
    public string? m_iv;

    /// <summary>A keychain with a fresh random pair.</summary>
    public static AESKeychain CreateNew()
    {
        var keychain = new AESKeychain();
        keychain.Regenerate();
        return keychain;
    }

    public byte[] key
    {
        get => Convert.FromBase64String(m_key ?? "");
        set => m_key = Convert.ToBase64String(value);
    }

    public byte[] iv
    {
        get => Convert.FromBase64String(m_iv ?? "");
        set => m_iv = Convert.ToBase64String(value);
    }

    public void Regenerate()
    {
        var (freshKey, freshIV) = AESEncryptor.CreateKeyAndIV();
        key = freshKey;
        iv = freshIV;
    }
}
