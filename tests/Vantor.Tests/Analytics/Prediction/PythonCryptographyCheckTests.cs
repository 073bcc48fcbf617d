/*
 * Checks the key wrapping and the tokens against Python's cryptography package by running a short
 * script in a python3 process. Run starts the process and gives its standard output, or null if it
 * could not start or failed. The test calls it first to probe for the package, skipping itself if
 * that fails, and then with the script, where a null is a real failure.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using TestSupport;
using Vantor.Analytics.Prediction;

namespace Vantor.Tests.Analytics.Prediction;

/// <summary>
/// The exchange checked by the Python "cryptography" package where the machine has it: it unwraps our RSA-OAEP
/// SHA-256 key with the proxy's private key, opens our token, and makes a token of its own that we open.
/// </summary>
public class PythonCryptographyCheckTests
{
    /// <summary>
    /// With "-c" the script's own arguments start at sys.argv[1]. It prints two lines in a fixed
    /// order, the decrypted data and then a new token, and the test reads them by position.
    /// </summary>
    private const string Script = """
        import base64, sys
        from cryptography.fernet import Fernet
        from cryptography.hazmat.primitives import hashes, serialization
        from cryptography.hazmat.primitives.asymmetric import padding
        pem, wrapped, token = sys.argv[1], sys.argv[2], sys.argv[3]
        key = serialization.load_pem_private_key(open(pem, "rb").read(), password=None)
        key_text = key.decrypt(base64.b64decode(wrapped), padding.OAEP(mgf=padding.MGF1(hashes.SHA256()), algorithm=hashes.SHA256(), label=None))
        fernet = Fernet(key_text)
        print(fernet.decrypt(token.encode()).decode())
        print(fernet.encrypt(b"from python").decode())
        """;

    private static string? Run(params string[] arguments)
    {
        try
        {
            var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
            // ArgumentList passes each entry as one argument, so the multi-line script needs no
            // quoting.
            foreach (var argument in arguments) start.ArgumentList.Add(argument);
            using var process = Process.Start(start)!;
            // Standard output is read in the background while standard error is drained; otherwise
            // the child could block on a full pipe while this side waits on the other one.
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(20_000)) process.Kill();
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when there is no python3 to run.
            return null;
        }
    }

    [SkippableFact]
    public void Python_opens_our_wrapped_key_and_token_and_we_open_its_token()
    {
        Skip.If(Run("-c", "import cryptography") is null, "No python3 with the cryptography package.");
        using var rsa = PredictionProxyTestKey.Load();
        var keyText = FernetToken.GenerateKey();
        var key = FernetToken.DecodeKey(keyText)!;
        // The key's text is wrapped, not its bytes, because the script passes what it unwraps
        // straight to Fernet, which expects the encoded form.
        var wrapped = Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(keyText), PredictionKeyWrapping.oaepSha256.ToPadding()));
        var token = FernetToken.Encrypt(key, """[{"user_id":"PLAYER-62"}]"""u8.ToArray());

        var lines = Run("-c", Script, PredictionProxyTestKey.FilePath, wrapped, token)?.Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // The package was found above, so null here means that the script itself failed, for
        // instance on unwrapping the key or opening the token.
        Assert.NotNull(lines);
        Assert.Equal("""[{"user_id":"PLAYER-62"}]""", lines![0]);
        Assert.True(FernetToken.TryDecrypt(key, lines[1], out var plaintext, out var error), error);
        Assert.Equal("from python", Encoding.UTF8.GetString(plaintext));
    }
}
