using Engine.Diagnostics;
using System.Globalization;
using System.Text;
using System.Xml;

namespace Vantor.Aws;

/// <summary>
/// The S3 operations on one bucket: list (ListObjectsV2, first page), get, put and copy. Each has a begin form
/// (the started, signed, unsent request), a finish form read once it is done, and a blocking form for tools
/// off the main thread; the main thread uses only the begin and finish forms. Keys given to put and copy are
/// the objects' own names; a key given to get is one a listing returned (URL-encoded, a space as "+"), the form
/// the snapshot tool holds. Either way the path sent escapes the real name once.
/// </summary>
public sealed class S3Request : AwsRequest
{
    /// <summary>The public domain of the service; the endpoint setting sends the same requests to a compatible store.</summary>
    public static string serviceDomain = "amazonaws.com";

    /// <summary>The most characters of an error body written to the log.</summary>
    public const int LoggedBodyLimit = 2000;

    public string bucket = "";

    private string? operation;

    public override string service => "s3";

    public string credentialScope => requestDate + "/" + region + "/s3/aws4_request";

    public static Uri GetObjectURL(string bucket, string region, string key) =>
        new($"https://{bucket}.s3.{region}.{serviceDomain}/{EscapeUriData(key, keepSlash: true)}");

    private Uri ListURL(string? prefix) =>
        new($"https://{bucket}.s3.{serviceDomain}/?list-type=2&encoding-type=url"
            + (string.IsNullOrEmpty(prefix) ? "" : "&prefix=" + EscapeUriData(prefix)));

    // ---- get ----

    public ObjectStoreWebRequest BeginGetObject(string listedKey) => BeginGet(DecodeListedKey(listedKey));

    /// <summary>An object's address: the host's first part is the bucket and its third the region; the path is the key.</summary>
    public ObjectStoreWebRequest BeginGetObject(Uri uri)
    {
        var parts = uri.Host.Split('.');
        if (parts.Length > 0) bucket = parts[0];
        if (parts.Length > 2) region = parts[2];
        return BeginGet(Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')));
    }

    private ObjectStoreWebRequest BeginGet(string key) => Begin("get", "GET", key, null, new());

    public byte[]? FinishGetObject() => Finished("get") ? webRequest!.downloadedBytes : null;

    /// <summary>Blocking: the body, or null on any failure (never an error document as the object).</summary>
    public byte[]? GetObject(string listedKey)
    {
        BeginGetObject(listedKey);
        return SendRequestSynchronously() ? webRequest!.downloadedBytes : null;
    }

    public byte[]? GetObject(Uri uri)
    {
        BeginGetObject(uri);
        return SendRequestSynchronously() ? webRequest!.downloadedBytes : null;
    }

    // ---- put ----

    public ObjectStoreWebRequest BeginPutObject(string key, byte[] bytes, string contentType, string acl, string storageClass) =>
        Begin("put", "PUT", key, bytes, new()
        {
            ["content-type"] = contentType,
            ["x-amz-acl"] = acl,
            ["x-amz-storage-class"] = storageClass,
        });

    public bool FinishPutObject() => Finished("put");

    public bool PutObject(string key, byte[] bytes, string contentType, string acl, string storageClass)
    {
        BeginPutObject(key, bytes, contentType, acl, storageClass);
        return SendRequestSynchronously();
    }

    // ---- copy ----

    public ObjectStoreWebRequest BeginCopyObject(string sourceBucket, string sourceKey, string destinationKey, string acl, string storageClass) =>
        Begin("copy", "PUT", destinationKey, null, new()
        {
            // The source is sent as S3 reads it: the bucket, "/" and the key escaped as in a path.
            ["x-amz-copy-source"] = sourceBucket + "/" + EscapeUriData(sourceKey, keepSlash: true),
            ["x-amz-acl"] = acl,
            ["x-amz-storage-class"] = storageClass,
        });

    public bool FinishCopyObject() => Finished("copy");

    public bool CopyObject(string sourceBucket, string sourceKey, string destinationKey, string acl, string storageClass)
    {
        BeginCopyObject(sourceBucket, sourceKey, destinationKey, acl, storageClass);
        return SendRequestSynchronously();
    }

    // ---- list ----

    public ObjectStoreWebRequest BeginListObjects(string? prefix)
    {
        StartNewRequest(ListURL(prefix), "GET", null);
        return Sign("list", "/");
    }

    public List<S3Object>? FinishListObjects()
    {
        if (webRequest is null || operation != "list")
        {
            Log.Error("[S3Request] Active request not in progress");
            return null;
        }
        if (!Finished("list")) return null;
        return ParseListing(webRequest.downloadedBytes);
    }

    public List<S3Object>? ListObjects(string? prefix)
    {
        BeginListObjects(prefix);
        return SendRequestSynchronously() ? ParseListing(webRequest!.downloadedBytes) : null;
    }

    /// <summary>
    /// The objects of every "ListBucketResult" at the top of the document. The document comes from outside:
    /// it is read without a DTD or external entities, within the transfer's size limit; one that does not read
    /// (not XML, a size that is not a number) is refused with a logged error.
    /// </summary>
    public static List<S3Object>? ParseListing(byte[] body)
    {
        if (body.Length == 0) return null;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = ObjectStoreWebRequest.MaxAnswerBytes };
            using var reader = XmlReader.Create(new MemoryStream(body), settings);
            var document = new XmlDocument { XmlResolver = null };
            document.Load(reader);
            var objects = new List<S3Object>();
            foreach (XmlNode top in document.ChildNodes)
            {
                if (!string.Equals(top.Name, "ListBucketResult", StringComparison.OrdinalIgnoreCase)) continue;
                foreach (XmlNode child in top.ChildNodes)
                {
                    if (string.Equals(child.Name, "Contents", StringComparison.OrdinalIgnoreCase)) objects.Add(ParseS3Object(child));
                }
            }
            return objects;
        }
        catch (Exception exception) when (exception is XmlException or FormatException or OverflowException)
        {
            Log.Error($"[S3Request] The listing does not read: {exception.Message}");
            return null;
        }
    }

    public static S3Object ParseS3Object(XmlNode contents)
    {
        string key = "", etag = "";
        var modified = default(DateTime);
        long size = 0;
        foreach (XmlNode field in contents.ChildNodes)
        {
            var name = field.Name;
            if (string.Equals(name, "Key", StringComparison.OrdinalIgnoreCase)) key = field.InnerText;
            else if (string.Equals(name, "ETag", StringComparison.OrdinalIgnoreCase)) etag = field.InnerText;
            else if (string.Equals(name, "LastModified", StringComparison.OrdinalIgnoreCase))
                modified = DateTime.TryParse(field.InnerText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) ? at : default;
            else if (name.EndsWith("Size", StringComparison.OrdinalIgnoreCase)) size = long.Parse(field.InnerText, NumberStyles.None, CultureInfo.InvariantCulture);
        }
        return new S3Object(key, etag, modified, size);
    }

    /// <summary>A key as a URL-encoded listing writes it, decoded: "+" is a space, "%XX" a byte of UTF-8.</summary>
    public static string DecodeListedKey(string listed) => Uri.UnescapeDataString(listed.Replace('+', ' '));

    // ---- shared ----

    private ObjectStoreWebRequest Begin(string name, string method, string key, byte[]? body, Dictionary<string, string> extra)
    {
        StartNewRequest(GetObjectURL(bucket, region, key), method, body);
        foreach (var (header, value) in extra) headers[header] = value;
        return Sign(name, "/" + EscapeUriData(key, keepSlash: true));
    }

    private ObjectStoreWebRequest Sign(string name, string resource)
    {
        operation = name;
        var authorization = CreateAuthorization(credentialScope, resource, UnsignedPayload);
        AddHeadersToRequest(authorization, UnsignedPayload);
        return webRequest!;
    }

    private bool Finished(string name)
    {
        if (webRequest is not { isDone: true } || operation != name) return false;
        PrintRequestErrors();
        return WasRequestSuccessful();
    }

    public override void Dispose()
    {
        operation = null;
        base.Dispose();
    }
}
