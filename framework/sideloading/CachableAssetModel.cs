using Newtonsoft.Json;

namespace Vantor.Sideloading;

/// <summary>One version of a file as the download cache knows it.</summary>
public class CachableAssetModel
{
    public HashedString? id;

    /// <summary>Content identity of this version; equal hashes mean equal content.</summary>
    public ulong hash;

    /// <summary>Format number of the file; a copy of a higher format is preferred.</summary>
    public ulong format;

    /// <summary>Size in bytes and SHA-256 (hex) of the file; a download is only taken when both agree.</summary>
    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public string? sha256;

    /// <summary>True for a file built into the application; never stored.</summary>
    [JsonIgnore]
    public bool isLocalAsset;

    public CachableAssetModel()
    {
    }

    public CachableAssetModel(CachableAssetModel other)
    {
        id = other.id;
        hash = other.hash;
        format = other.format;
        sha256 = other.sha256;
    }
}
