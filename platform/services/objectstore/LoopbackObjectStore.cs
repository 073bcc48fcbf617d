/*
 * Serves signed HTTP requests on loopback from files under one root folder. The server hands each
 * request to Answer, which lets Handle check the signature, take the bucket from the host and the
 * key from the path, and pass the work to the listing, reading, writing or copying method. Each of
 * these returns a status, a body, a content type and a short name, and the name goes into the log
 * of answers. An object is two files, its bytes and a JSON record, and the record decides whether
 * it exists. One lock covers record reads and the writing of both files.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security;
using System.Security.Cryptography;
using System.Text;
using Engine.Diagnostics;
using Newtonsoft.Json;

namespace Platform.Services;

/// <summary>
/// An S3-compatible object store of our own on loopback, for the save snapshot tool of development builds:
/// objects in a folder (one per bucket), ListObjectsV2 (first page, URL encoding), Get, Put and Copy with their
/// ACL and storage class. Every request's Signature Version 4 and date are checked against the key pairs it
/// holds; failures are answered with S3's error XML. The bucket is the first label of the Host header, as with
/// S3's virtual-hosted addresses.
/// </summary>
public sealed class LoopbackObjectStore : IDisposable
{
    /// <summary>
    /// 16 &lt;&lt; 20 is 16,777,216 bytes. The limit is given to the server; the operations here do
    /// not check the size themselves.
    /// </summary>
    public const int MaxObjectBytes = 16 << 20;
    public const int MaxKeys = 1000;

    private readonly string root;
    /// <summary>
    /// A copy made at construction, so key pairs the caller adds later are not seen. Access key ids
    /// are compared case-sensitively.
    /// </summary>
    private readonly Dictionary<string, string> secrets;
    private readonly LoopbackHttpServer server;
    /// <summary>
    /// Held while records are read and while an object's two files are replaced, so that a record
    /// is not read halfway through a write.
    /// </summary>
    private readonly object gate = new();

    /// <param name="root">The folder holding a folder per bucket.</param>
    /// <param name="keyPairs">Access key id to secret access key.</param>
    public LoopbackObjectStore(string root, IReadOnlyDictionary<string, string> keyPairs, TimeProvider? clock = null)
    {
        // Made absolute so that a later change of the working directory does not move the store.
        this.root = Path.GetFullPath(root);
        Directory.CreateDirectory(this.root);
        secrets = new Dictionary<string, string>(keyPairs, StringComparer.Ordinal);
        this.clock = clock ?? TimeProvider.System;
        // Comes last because the callback it receives uses the root, the secrets and the clock,
        // which must be set by then.
        server = new LoopbackHttpServer(Answer, MaxObjectBytes);
    }

    public Uri endpoint => server.endpoint;

    /// <summary>
    /// Read anew for each skew check and each modification time, so a replaced clock counts from
    /// the next request on.
    /// </summary>
    public TimeProvider clock { get; set; }

    /// <summary>The requests answered, by operation ("list", "get", "put", "copy") or error code.</summary>
    public IReadOnlyList<string> answered => answers;

    private readonly List<string> answers = new();

    private LoopbackHttpAnswer Answer(LoopbackHttpRequest request)
    {
        var (status, body, contentType, name) = Handle(request);
        // Requests may be answered at the same time, and a List does not support concurrent
        // additions. The name is added before the answer is returned, so it is logged by the time
        // the client can see the response.
        lock (answers) answers.Add(name);
        return new LoopbackHttpAnswer(status, body, contentType);
    }

    private (int, byte[], string, string) Handle(LoopbackHttpRequest request)
    {
        // Path and query stay undecoded here because the signature is calculated over the raw
        // text. "/a%20b?x=1" splits into "/a%20b" and "x=1"; without a question mark the query is
        // empty.
        var rawUrl = request.RawTarget;
        var question = rawUrl.IndexOf('?');
        var rawPath = question < 0 ? rawUrl : rawUrl[..question];
        var rawQuery = question < 0 ? "" : rawUrl[(question + 1)..];
        var host = request.Header("Host") ?? "";
        // "saves.localhost:5000" gives "saves". A host without a dot keeps its port, as in
        // "localhost:5000", and the colon then fails the bucket name check, as does the empty name
        // of a missing header.
        var bucket = host.Split('.')[0];
        var resource = "/" + bucket + rawPath;

        // Comes before all other checks, so a request without a valid signature learns nothing
        // about buckets or keys.
        if (Refusal(request, rawPath, rawQuery) is { } refused) return Error(refused.Status, refused.Code, refused.Message, resource);
        // The bucket becomes a folder name below, so it must pass this check before any path is
        // built from it.
        if (!IsBucketName(bucket)) return Error(400, "InvalidBucketName", "The specified bucket is not valid.", resource);

        string key;
        try
        {
            // All leading slashes go, so "/a" and "//a" name the same key. A plus sign stays a
            // plus sign.
            key = Uri.UnescapeDataString(rawPath.TrimStart('/'));
        }
        catch (UriFormatException)
        {
            return Error(400, "InvalidURI", "Couldn't parse the specified URI.", resource);
        }
        var query = ParseQuery(rawQuery);
        switch (request.Method)
        {
            // An empty key means the bucket itself, which can only be listed. This case must stand
            // before the plain GET, which would otherwise look for an object with an empty key.
            case "GET" when key.Length == 0:
                if (!query.TryGetValue("list-type", out var listType) || listType != "2")
                    return Error(400, "InvalidArgument", "Only ListObjectsV2 (list-type=2) is served.", resource);
                return List(bucket, query.GetValueOrDefault("prefix") ?? "", query.GetValueOrDefault("encoding-type") == "url");
            case "GET":
                return Get(bucket, key, resource);
            case "PUT" when key.Length == 0:
                return Error(400, "InvalidArgument", "An object needs a key.", resource);
            case "PUT" when request.Header("x-amz-copy-source") is { } source:
                return Copy(source, bucket, key, request, resource);
            case "PUT":
                return Put(bucket, key, request, resource);
            default:
                return Error(405, "MethodNotAllowed", "The specified method is not allowed against this resource.", resource);
        }
    }

    private sealed record Refused(int Status, string Code, string Message);

    /// <summary>Null when the request is signed by a key pair of the store, within the allowed skew, for "s3".</summary>
    private Refused? Refusal(LoopbackHttpRequest request, string rawPath, string rawQuery)
    {
        var auth = ObjectStoreSignature.ParseAuthorization(request.Header("Authorization"));
        if (auth is null) return new(403, "AccessDenied", "Access Denied");
        // The secret found here is needed to calculate the expected signature further down.
        if (!secrets.TryGetValue(auth.AccessKey, out var secret))
            return new(403, "InvalidAccessKeyId", "The AWS Access Key Id you provided does not exist in our records.");
        var amzDate = request.Header("x-amz-date");
        if (!ObjectStoreSignature.TryParseAmzDate(amzDate, out var at))
            return new(403, "AccessDenied", "AWS authentication requires a valid Date or x-amz-date header");
        // Duration drops the sign, so a request from the future is refused like one from the past.
        // A difference of exactly the allowed skew still passes.
        if ((clock.GetUtcNow().UtcDateTime - at).Duration() > ObjectStoreSignature.AllowedSkew)
            return new(403, "RequestTimeTooSkewed", "The difference between the request time and the current time is too large.");
        // The first eight characters are the day part of the timestamp. Cutting them off relies on
        // the successful parse above, which rules out a missing header.
        if (auth.ScopeDate != amzDate![..8] || auth.Service != "s3")
            return new(403, "SignatureDoesNotMatch", "The credential scope does not match the request's date and service.");
        // The bucket comes from the host and the skew check from the date. Left unsigned, either
        // could be changed without invalidating the signature.
        if (!auth.SignedHeaders.Contains("host") || !auth.SignedHeaders.Contains("x-amz-date"))
            return new(403, "AccessDenied", "The host and x-amz-date headers must be signed.");
        // The declared hash is itself an input to the signature, so without it there is nothing to
        // compare.
        var payloadHash = request.Header("x-amz-content-sha256");
        if (string.IsNullOrEmpty(payloadHash)) return new(400, "InvalidRequest", "Missing required header for this request: x-amz-content-sha256");
        var expected = ObjectStoreSignature.Expected(secret, auth, amzDate, request.Method, rawPath, rawQuery, request.Header, payloadHash);
        if (!ObjectStoreSignature.SameSignature(expected, auth.Signature))
            return new(403, "SignatureDoesNotMatch", "The request signature we calculated does not match the signature you provided. Check your key and signing method.");
        return null;
    }

    // ---- operations ----

    private (int, byte[], string, string) List(string bucket, string prefix, bool urlEncoded)
    {
        // Reads every record of the bucket on each call. Ordinal comparison keeps order and prefix
        // matching independent of the culture. A bucket without a folder gives an empty list, not
        // an error.
        var all = Records(bucket).Where(r => r.key.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(r => r.key, StringComparer.Ordinal).ToList();
        var page = all.Take(MaxKeys).ToList();
        // Applied to the prefix as well as the keys, and before the XML escaping: "a b/c" becomes
        // "a+b/c".
        string Key(string key) => urlEncoded ? FormEncode(key) : key;
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<ListBucketResult xmlns=\"http://s3.amazonaws.com/doc/2006-03-01/\">");
        xml.Append("<Name>").Append(Escape(bucket)).Append("</Name><Prefix>").Append(Escape(Key(prefix))).Append("</Prefix>");
        xml.Append("<KeyCount>").Append(page.Count).Append("</KeyCount><MaxKeys>").Append(MaxKeys).Append("</MaxKeys>");
        if (urlEncoded) xml.Append("<EncodingType>url</EncodingType>");
        // With 1,001 matches the page holds 1,000, KeyCount says 1000 and this is true. No
        // continuation token is written.
        xml.Append("<IsTruncated>").Append(all.Count > page.Count ? "true" : "false").Append("</IsTruncated>");
        foreach (var r in page)
        {
            // The Z is literal text and nothing is converted here, so it is right only because the
            // stored times are taken from the clock in UTC.
            xml.Append("<Contents><Key>").Append(Escape(Key(r.key))).Append("</Key><LastModified>")
                .Append(r.lastModified.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append("</LastModified><ETag>")
                .Append(Escape(r.etag)).Append("</ETag><Size>").Append(r.size).Append("</Size><StorageClass>")
                .Append(Escape(r.storageClass)).Append("</StorageClass></Contents>");
        }
        xml.Append("</ListBucketResult>");
        return (200, Encoding.UTF8.GetBytes(xml.ToString()), "application/xml", "list");
    }

    private (int, byte[], string, string) Get(string bucket, string key, string resource)
    {
        // An unreadable record also comes back as null, so such an object is answered as not
        // found.
        var record = Read(bucket, key);
        if (record is null) return Error(404, "NoSuchKey", "The specified key does not exist.", resource);
        return (200, File.ReadAllBytes(ObjectPath(bucket, key)), record.contentType, "get");
    }

    private (int, byte[], string, string) Put(string bucket, string key, LoopbackHttpRequest request, string resource)
    {
        if (!IsKey(key)) return Error(400, "KeyTooLongError", "Your key is too long.", resource);
        var bytes = request.Body;
        var acl = request.Header("x-amz-acl") ?? "private";
        var storageClass = request.Header("x-amz-storage-class") ?? "STANDARD";
        // Checked before writing, so a bad header leaves an object already stored under this key
        // untouched.
        if (Refuse(acl, storageClass, resource) is { } refused) return refused;
        // The quotation marks are part of the stored ETag, so listings and copies can use it as it
        // is.
        Write(bucket, new StoredObject(key, "\"" + Convert.ToHexStringLower(MD5.HashData(bytes)) + "\"", clock.GetUtcNow().UtcDateTime, bytes.Length,
            request.Header("Content-Type") ?? "binary/octet-stream", acl, storageClass), bytes);
        return (200, [], "application/xml", "put");
    }

    private (int, byte[], string, string) Copy(string source, string bucket, string key, LoopbackHttpRequest request, string resource)
    {
        // "/saves/a%20b/c" decodes to "saves/a b/c": the first slash is at 5, giving bucket
        // "saves" and key "a b/c". The position is -1 without a slash, and 0 for a source such as
        // "%2Fa".
        var decoded = Uri.UnescapeDataString(source.TrimStart('/'));
        var slash = decoded.IndexOf('/');
        if (slash <= 0) return Error(400, "InvalidArgument", "Copy Source must mention the source bucket and key: sourcebucket/sourcekey", resource);
        var (fromBucket, fromKey) = (decoded[..slash], decoded[(slash + 1)..]);
        // This name comes from a header, not the host, and also becomes a folder name, so it needs
        // its own check.
        if (!IsBucketName(fromBucket)) return Error(400, "InvalidBucketName", "The specified bucket is not valid.", resource);
        var original = Read(fromBucket, fromKey);
        if (original is null) return Error(404, "NoSuchKey", "The specified key does not exist.", "/" + fromBucket + "/" + fromKey);
        var acl = request.Header("x-amz-acl") ?? "private";
        var storageClass = request.Header("x-amz-storage-class") ?? "STANDARD";
        if (Refuse(acl, storageClass, resource) is { } refused) return refused;
        var bytes = File.ReadAllBytes(ObjectPath(fromBucket, fromKey));
        var now = clock.GetUtcNow().UtcDateTime;
        // The bytes are the same, so ETag, size and content type carry over. ACL and storage class
        // come from this request or the defaults, not from the source. Copying an object onto
        // itself works because its bytes are already in memory.
        Write(bucket, original with { key = key, lastModified = now, acl = acl, storageClass = storageClass }, bytes);
        var xml = $"<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<CopyObjectResult><LastModified>{now:yyyy-MM-dd'T'HH:mm:ss.fff'Z'}</LastModified><ETag>{Escape(original.etag)}</ETag></CopyObjectResult>";
        return (200, Encoding.UTF8.GetBytes(xml), "application/xml", "copy");
    }

    /// <summary>
    /// The ACL is validated and recorded, but no operation here consults it to decide access.
    /// </summary>
    private static readonly HashSet<string> Acls = ["private", "public-read", "public-read-write", "authenticated-read", "bucket-owner-read", "bucket-owner-full-control"];
    private static readonly HashSet<string> StorageClasses = ["STANDARD", "REDUCED_REDUNDANCY", "STANDARD_IA", "ONEZONE_IA", "INTELLIGENT_TIERING", "GLACIER", "DEEP_ARCHIVE", "GLACIER_IR"];

    /// <summary>
    /// Null means both values are accepted. When both are wrong, the ACL is the one reported.
    /// </summary>
    private (int, byte[], string, string)? Refuse(string acl, string storageClass, string resource) =>
        !Acls.Contains(acl) ? Error(400, "InvalidArgument", "The canned ACL is not valid.", resource)
        : !StorageClasses.Contains(storageClass) ? Error(400, "InvalidStorageClass", "The storage class you specified is not valid.", resource)
        : null;

    // ---- storage: a file per object named by the hash of its key, so no key reaches a path ----

    private sealed record StoredObject(string key, string etag, DateTime lastModified, long size, string contentType, string acl, string storageClass);

    private string BucketFolder(string bucket) => Path.Combine(root, bucket);

    /// <summary>
    /// The name has the same length for every key, and keys that differ only in case stay apart on
    /// file systems that ignore case. The hash cannot be turned back, so listings take the key from
    /// the record.
    /// </summary>
    private string ObjectPath(string bucket, string key) =>
        Path.Combine(BucketFolder(bucket), Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key))) + ".object");

    private StoredObject? Read(string bucket, string key)
    {
        lock (gate)
        {
            var meta = ObjectPath(bucket, key) + ".json";
            return File.Exists(meta) ? ReadRecord(meta) : null;
        }
    }

    private IEnumerable<StoredObject> Records(string bucket)
    {
        lock (gate)
        {
            var folder = BucketFolder(bucket);
            if (!Directory.Exists(folder)) return [];
            // The list must be built inside the lock, since a lazy query would read the files
            // after its release. The pattern passes over content files and ".tmp" side files, and
            // OfType drops records that did not read.
            return Directory.EnumerateFiles(folder, "*.object.json").Select(ReadRecord).OfType<StoredObject>().ToList();
        }
    }

    private static StoredObject? ReadRecord(string path)
    {
        try
        {
            // An empty file gives null without an exception, so that object is left out without a
            // log entry.
            return JsonConvert.DeserializeObject<StoredObject>(File.ReadAllText(path));
        }
        catch (Exception exception) when (exception is JsonException or IOException)
        {
            Log.Error($"[LoopbackObjectStore] Cannot read \"{Path.GetFileName(path)}\": {exception.Message}; the object is left out");
            return null;
        }
    }

    private void Write(string bucket, StoredObject record, byte[] bytes)
    {
        lock (gate)
        {
            Directory.CreateDirectory(BucketFolder(bucket));
            var path = ObjectPath(bucket, record.key);
            // The bytes go first and the record second: a new object whose write stops in between
            // has no record and so does not show up.
            WriteWhole(path, bytes);
            WriteWhole(path + ".json", Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(record)));
        }
    }

    private static void WriteWhole(string path, byte[] bytes)
    {
        // The move puts the finished file in place in one step, so a stopped write does not leave
        // a partial file under the real name. The side name is fixed for each path, so callers
        // must hold the lock.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    // ---- texts ----

    private (int, byte[], string, string) Error(int status, string code, string message, string resource)
    {
        // The code is not escaped, so it must be plain text; it also becomes the name in the log
        // of answers. The resource holds client text and must be escaped.
        var xml = $"<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<Error><Code>{code}</Code><Message>{Escape(message)}</Message><Resource>{Escape(resource)}</Resource><RequestId>{Guid.NewGuid():N}</RequestId></Error>";
        return (status, Encoding.UTF8.GetBytes(xml), "application/xml", code);
    }

    private static Dictionary<string, string> ParseQuery(string rawQuery)
    {
        var query = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in rawQuery.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first equals sign splits, so "p=x=y" gives "x=y". A name without one gets
            // an empty value, and the last of several equal names wins: "a=1&b&a=2" gives a as "2"
            // and b as "".
            var equals = pair.IndexOf('=');
            var name = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
            query[name] = equals < 0 ? "" : Uri.UnescapeDataString(pair[(equals + 1)..]);
        }
        return query;
    }

    /// <summary>A key as S3 writes it in a URL-encoded listing: form encoding, a space as "+", "/" kept.</summary>
    public static string FormEncode(string key) =>
        string.Join('/', key.Split('/').Select(part => WebUtility.UrlEncode(part)));

    private static string Escape(string text) => SecurityElement.Escape(text) ?? "";

    /// <summary>
    /// No slash or backslash can pass, so the folder stays directly under the root. "saves-1"
    /// passes; "ab" is too short and "Saves" has a capital.
    /// </summary>
    private static bool IsBucketName(string name) =>
        name.Length is >= 3 and <= 63 && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '.') && name[0] != '.' && name[0] != '-';

    /// <summary>
    /// Counts UTF-8 bytes, not characters: 341 three-byte characters make 1,023 and pass, 342 make
    /// 1,026 and do not.
    /// </summary>
    private static bool IsKey(string key) => Encoding.UTF8.GetByteCount(key) <= 1024;

    /// <summary>
    /// Only the server is released; the objects stay on disk for the next store opened on the same
    /// root.
    /// </summary>
    public void Dispose() => server.Dispose();
}
