namespace Vantor.Aws;

/// <summary>An access key pair, made at run time from configuration; no value is built in.</summary>
public sealed class AwsCredentials
{
    public string accessKeyID { get; private set; } = "";

    public string secretAccessKey { get; private set; } = "";

    public void SetCredentials(string accessKeyID, string secretAccessKey)
    {
        this.accessKeyID = accessKeyID;
        this.secretAccessKey = secretAccessKey;
    }

    // Never written out: a log line or a copied object must not carry the secret.
    public override string ToString() => $"{nameof(AwsCredentials)}({AwsRequest.Redacted(accessKeyID)})";
}
