namespace Vantor.Aws;

/// <summary>One object of a listing; the key stays in the URL-encoded form the listing returns.</summary>
public sealed record S3Object(string key, string etag, DateTime lastModified, long size);
