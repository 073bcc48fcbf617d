using System.Security.Cryptography;
using System.Text;

namespace Vantor;

/// <summary>
/// AES in CBC mode with PKCS#7 padding under one key (16, 24 or 32 bytes) and IV (16 bytes), fixed
/// for the object's life. The ciphertext is the cipher's output alone: no IV or length is added.
/// </summary>
public class AESEncryptor : ISymmetricEncryptor, IDisposable
{
    private Aes? aes;
    private byte[]? key;
    private byte[]? iv;

    public AESEncryptor(byte[] key, byte[] iv)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(iv);
        if (iv.Length != 16) throw new CryptographicException($"The IV must be 16 bytes, not {iv.Length}");
        aes = Aes.Create();
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = key;
        aes.IV = iv;
        this.key = key;
        this.iv = iv;
    }

    public AESEncryptor(string base64Key, string base64IV)
        : this(Convert.FromBase64String(base64Key), Convert.FromBase64String(base64IV))
    {
    }

    public virtual byte[] Encrypt(byte[] data) => Cipher.EncryptCbc(data, iv!, PaddingMode.PKCS7);

    public virtual string Encrypt(string clearText) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(clearText)));

    public virtual byte[] Decrypt(byte[] data) => Cipher.DecryptCbc(data, iv!, PaddingMode.PKCS7);

    public virtual string Decrypt(string clearText) => Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(clearText)));

    /// <summary>A fresh random 32-byte key and 16-byte IV.</summary>
    public static (byte[] key, byte[] iv) CreateKeyAndIV()
    {
        using var fresh = Aes.Create();
        fresh.KeySize = 256;
        fresh.GenerateKey();
        fresh.GenerateIV();
        return (fresh.Key, fresh.IV);
    }

    public virtual void Dispose()
    {
        aes?.Dispose();
        aes = null;
        key = null;
        iv = null;
        GC.SuppressFinalize(this);
    }

    private Aes Cipher => aes ?? throw new ObjectDisposedException(nameof(AESEncryptor));
}
