using System.Security.Cryptography;

namespace Orvia.StudioServer.Content;

/// <summary>
/// The private key catalogs are signed with when publishing, never kept in the repository: a PEM file
/// given to "publish", else the environment variable (a PEM key itself or the path of one), else a
/// development key of this installation, made on first use in the user's data folder. Only P-256.
/// </summary>
public static class PublishingKey
{
    public const string EnvironmentVariable = "ORVIA_CONTENT_SIGNING_KEY";
    public const string DevelopmentKeyName = "content-signing-development-key.pem";

    private const string P256 = "1.2.840.10045.3.1.7";

    /// <summary>The key, and where it came from for the publisher's log.</summary>
    public static ECDsa Load(string? keyFile, out string source)
    {
        if (!string.IsNullOrWhiteSpace(keyFile))
        {
            source = "the key file " + Path.GetFullPath(keyFile);
            return FromPem(File.ReadAllText(keyFile));
        }
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } variable)
        {
            var isPem = variable.TrimStart().StartsWith("-----BEGIN", StringComparison.Ordinal);
            source = isPem ? $"the key in {EnvironmentVariable}" : $"the key file {Path.GetFullPath(variable)} named by {EnvironmentVariable}";
            return FromPem(isPem ? variable : File.ReadAllText(variable));
        }
        var development = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Orvia", DevelopmentKeyName);
        source = "this installation's development key " + development;
        if (File.Exists(development)) return FromPem(File.ReadAllText(development));
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Directory.CreateDirectory(Path.GetDirectoryName(development)!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // Readable by its owner only: it is a private key.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(development, options))
        using (var writer = new StreamWriter(file))
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        return key;
    }

    private static ECDsa FromPem(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.ExportParameters(false).Curve.Oid?.Value != P256) throw new InvalidDataException("the signing key is not a P-256 key");
            return key;
        }
        catch (ArgumentException exception)
        {
            key.Dispose();
            throw new InvalidDataException("the signing key is not a PEM private key: " + exception.Message);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}
