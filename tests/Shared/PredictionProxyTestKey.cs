using System.Security.Cryptography;

namespace TestSupport;

/// <summary>
/// The key pair the tests' loopback prediction proxy holds (PredictionProxyTestKey.pem beside the tests); the game
/// is given its public half as the prediction service's key.
/// </summary>
public static class PredictionProxyTestKey
{
    public const string FileName = "PredictionProxyTestKey.pem";

    public static string FilePath => Path.Combine(AppContext.BaseDirectory, FileName);

    public static RSA Load()
    {
        var key = RSA.Create();
        key.ImportFromPem(File.ReadAllText(FilePath));
        return key;
    }
}
