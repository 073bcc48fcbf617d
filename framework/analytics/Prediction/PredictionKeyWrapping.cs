using System.Security.Cryptography;

namespace Vantor.Analytics.Prediction;

/// <summary>
/// How a request's Fernet key is enciphered under the prediction service's RSA public key. OAEP with SHA-256
/// is the default and what our proxy speaks; PKCS #1 v1.5 is open to padding-oracle attacks and is only for a
/// proxy that cannot do better, chosen explicitly.
/// </summary>
public enum PredictionKeyWrapping
{
    oaepSha256 = 0,
    pkcs1 = 1,
}

public static class PredictionKeyWrappingExtensions
{
    public static RSAEncryptionPadding ToPadding(this PredictionKeyWrapping wrapping) =>
        wrapping == PredictionKeyWrapping.pkcs1 ? RSAEncryptionPadding.Pkcs1 : RSAEncryptionPadding.OaepSHA256;
}
