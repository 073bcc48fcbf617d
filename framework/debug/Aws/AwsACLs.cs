namespace Vantor.Aws;

/// <summary>The canned access control lists an object is written with.</summary>
public static class AwsACLs
{
    public const string PRIVATE = "private";
    public const string PUBLIC_READ = "public-read";
    public const string PUBLIC_READ_WRITE = "public-read-write";
}
