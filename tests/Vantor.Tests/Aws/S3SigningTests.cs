using System.Security.Cryptography;
using System.Text;
using Vantor.Aws;
using Vantor.Tests.Support;

namespace Vantor.Tests.Aws;

/// <summary>The request signature: the published S3 example, and the client's requests against a signer written here from the published rules.</summary>
public sealed class S3SigningTests
{
    private const string ExampleKeyID = "AKIAIOSFODNN7EXAMPLE";
    private const string ExampleSecret = "wJalrXUtnFEMI/K7MDENG/bPxRfiCYEXAMPLEKEY";
    private const string EmptyHash = "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855";

    private static S3Request Client(string region = "us-east-1")
    {
        var credentials = new AwsCredentials();
        credentials.SetCredentials(ExampleKeyID, ExampleSecret);
        var request = new S3Request { bucket = "examplebucket", region = region };
        request.ApplyCredentials(credentials);
        return request;
    }

    [Fact]
    public void The_published_get_object_example_gets_its_published_signature()
    {
        using var clock = new ManualClock(new DateTime(2013, 5, 24, 0, 0, 0, DateTimeKind.Utc));
        using var request = Client();
        request.StartNewRequest(new Uri("https://examplebucket.s3.amazonaws.com/test.txt"), "GET", null);
        request.headers["range"] = "bytes=0-9";

        var authorization = request.CreateAuthorization(request.credentialScope, "/test.txt", EmptyHash);

        Assert.Equal("AWS4-HMAC-SHA256 Credential=AKIAIOSFODNN7EXAMPLE/20130524/us-east-1/s3/aws4_request, "
            + "SignedHeaders=host;range;x-amz-content-sha256;x-amz-date, Signature=f0e8bdb87c964420e857bd35b5d6ed310bd44f0170aba48dd91039c6036bdb41", authorization);
    }

    public static TheoryData<string, string, string> Requests => new()
    {
        // operation, key or prefix, the path and query the signature must cover
        { "put", "QA/night shift.savesnapshot", "/QA/night%20shift.savesnapshot" },
        { "put", "a+b/snap.savesnapshot", "/a%2Bb/snap.savesnapshot" },
        { "put", "café/é.savesnapshot", "/caf%C3%A9/%C3%A9.savesnapshot" },
        { "get", "QA/night+shift.savesnapshot", "/QA/night%20shift.savesnapshot" },
        { "get", "a%2Bb/snap.savesnapshot", "/a%2Bb/snap.savesnapshot" },
        { "list", "snapshots/QA ", "/?encoding-type=url&list-type=2&prefix=snapshots%2FQA%20" },
        { "copy", "QA/night shift.savesnapshot", "/copy/night%20shift.savesnapshot" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_operation_is_signed_as_an_independent_signer_signs_it(string operation, string key, string signedPath)
    {
        using var clock = new ManualClock(new DateTime(2026, 12, 31, 23, 59, 59, DateTimeKind.Utc));
        using var request = Client("eu-west-1");
        var sent = operation switch
        {
            "put" => request.BeginPutObject(key, Encoding.UTF8.GetBytes("{}"), "text/json", AwsACLs.PRIVATE, "STANDARD"),
            "get" => request.BeginGetObject(key),
            "list" => request.BeginListObjects(key),
            _ => request.BeginCopyObject("examplebucket", key, "copy/night shift.savesnapshot", AwsACLs.PRIVATE, "STANDARD"),
        };

        var (path, query) = signedPath.Split('?') is var parts && parts.Length == 2 ? (parts[0], parts[1]) : (signedPath, "");
        Assert.Equal(path, sent.uri.AbsolutePath == "/" ? "/" : sent.uri.AbsolutePath);
        var headers = request.headers.ToDictionary(h => h.Key.ToLowerInvariant(), h => h.Value);
        Assert.Equal("20261231T235959Z", headers["x-amz-date"]);
        Assert.StartsWith("AWS4-HMAC-SHA256 Credential=AKIAIOSFODNN7EXAMPLE/20261231/eu-west-1/s3/aws4_request, ", Authorization(request));
        Assert.Equal(IndependentSignature(sent.method, path, query, headers, "eu-west-1", "20261231"), Signature(request));
    }

    [Fact]
    public void The_date_and_the_scope_come_from_one_reading_across_midnight()
    {
        var clock = new SteppingClock(new DateTime(2026, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc));
        var previous = DeviceClock.source;
        DeviceClock.source = clock;
        try
        {
            using var request = Client();
            request.BeginListObjects(null);
            Assert.Equal(request.requestDateTime[..8], request.requestDate);
        }
        finally
        {
            DeviceClock.source = previous;
        }
    }

    [Fact]
    public void Disposing_twice_is_harmless_and_a_get_sends_no_body()
    {
        var request = Client();
        var sent = request.BeginGetObject("a.savesnapshot");
        Assert.Null(sent.uploadBody);
        request.Dispose();
        request.Dispose();
        Assert.Null(request.webRequest);
        Assert.Empty(request.headers);
    }

    private static string Authorization(S3Request request) =>
        request.CreateAuthorization(request.credentialScope, Signature(request));

    private static string Signature(S3Request request)
    {
        var authorization = request.webRequest!.requestHeadersToSend["Authorization"];
        return authorization[(authorization.IndexOf("Signature=", StringComparison.Ordinal) + "Signature=".Length)..];
    }

    /// <summary>Signature Version 4 from the published rules: canonical request, string to sign, the key chain.</summary>
    private static string IndependentSignature(string method, string path, string query, Dictionary<string, string> headers, string region, string date)
    {
        var names = headers.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList();
        var canonical = method + "\n" + path + "\n" + string.Join("&", query.Split('&', StringSplitOptions.RemoveEmptyEntries).OrderBy(p => p, StringComparer.Ordinal)) + "\n"
            + string.Concat(names.Select(n => n + ":" + headers[n].Trim() + "\n")) + "\n" + string.Join(";", names) + "\nUNSIGNED-PAYLOAD";
        var scope = $"{date}/{region}/s3/aws4_request";
        var toSign = "AWS4-HMAC-SHA256\n" + headers["x-amz-date"] + "\n" + scope + "\n" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(canonical)));
        byte[] Mac(byte[] key, string text) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text));
        var signing = Mac(Mac(Mac(Mac(Encoding.UTF8.GetBytes("AWS4" + ExampleSecret), date), region), "s3"), "aws4_request");
        return Convert.ToHexStringLower(Mac(signing, toSign));
    }

    /// <summary>A clock a millisecond later at every reading.</summary>
    private sealed class SteppingClock(DateTime start) : TimeProvider
    {
        private DateTime now = start;

        public override DateTimeOffset GetUtcNow()
        {
            var at = now;
            now = now.AddMilliseconds(1);
            return new DateTimeOffset(at);
        }
    }
}
