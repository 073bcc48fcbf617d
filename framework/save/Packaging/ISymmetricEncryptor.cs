namespace Vantor;

/// <summary>A symmetric cipher over bytes, and over text as Base64 of the ciphertext of its UTF-8 bytes.</summary>
public interface ISymmetricEncryptor
{
    byte[] Encrypt(byte[] data);

    string Encrypt(string clearText);

    byte[] Decrypt(byte[] data);

    string Decrypt(string clearText);
}
