using Engine.Diagnostics;

namespace Vantor;

/// <summary>
/// Turns a document into one text and back, the same way for every store: indented JSON, then
/// optionally gzip and Base64, then optionally encryption. Reading undoes the layers in reverse and
/// passes the text on where a layer does not apply, so a file written with other settings (plain
/// JSON, or not encrypted) still loads. Subclasses decide only where the text is kept.
/// </summary>
public abstract class BaseDataStore : IPersistentDataStore
{
    /// <summary>The largest text a layer unpacks; more is treated as damage rather than read into memory.</summary>
    public const long DefaultMaximumTextBytes = 64L * 1024 * 1024;

    public ISymmetricEncryptor? encryptor;
    public IDataStoreLimiter? limiter;
    public bool compressData;
    public long maximumTextBytes = DefaultMaximumTextBytes;

    protected abstract void StoreEncodedData(string encodedData);

    protected abstract string? GetEncodedData();

    public virtual bool ShouldStoreData(HashedString? reason, PersistentData persistentData) =>
        limiter?.ShouldStoreData(reason, persistentData) ?? true;

    public virtual bool StoreData(PersistentData persistentData)
    {
        try
        {
            StoreEncodedData(SerializeAndPackage(persistentData));
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"[{GetType().Name}] Could not store the save data");
            return false;
        }
        limiter?.OnDataStored(persistentData);
        return true;
    }

    public virtual string SerializeAndPackage(object dataToStore)
    {
        var text = JsonSerializer.SerializeObject(dataToStore, indented: true);
        if (compressData) text = CompressText(text);
        if (encryptor is not null) text = EncryptText(text);
        return text;
    }

    /// <summary>Base64 (standard alphabet, padded, no line breaks) of the gzip of the text's UTF-8 bytes.</summary>
    public virtual string CompressText(string source) => Convert.ToBase64String(CompressionTools.CompressText(source));

    public virtual string EncryptText(string source) => encryptor!.Encrypt(source);

    public virtual PersistentData? GetStoredData()
    {
        var text = GetEncodedData();
        return string.IsNullOrEmpty(text) ? null : UnpackageAndDeserialize<PersistentData>(text);
    }

    /// <summary>The object in the text, each layer forgiven when it does not apply; none when the text is not JSON at the end.</summary>
    public virtual T? UnpackageAndDeserialize<T>(string source) where T : class
    {
        if (TryReadCompressedJson<T>(source) is { } direct) return direct;
        var text = DecompressText(DecryptText(source));
        try
        {
            return JsonSerializer.DeserializeObject<T>(text);
        }
        catch (Exception exception)
        {
            // Damage the caller handles (the copy is set aside or refused): a log line, not a crash report.
            Log.Error($"[{GetType().Name}] Could not read the stored data as {typeof(T).Name}: {exception.Message}");
            return null;
        }
    }

    /// <summary>
    /// The usual case, a compressed and unencrypted text, read in one pass from the gzip stream
    /// without the whole JSON as one string. Any failure gives none, and the layered reading then
    /// runs (and logs) as usual.
    /// </summary>
    private T? TryReadCompressedJson<T>(string source) where T : class
    {
        if (!compressData || encryptor is not null) return null;
        try
        {
            using var stream = CompressionTools.OpenDecompressing(Convert.FromBase64String(source), maximumTextBytes);
            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
            return JsonSerializer.DeserializeObject<T>(reader);
        }
        catch (Exception exception) when (exception is FormatException or InvalidDataException or IOException or Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    public virtual string DecryptText(string source)
    {
        if (encryptor is null) return source;
        try
        {
            return encryptor.Decrypt(source);
        }
        catch (Exception exception)
        {
            Log.Warning($"[{GetType().Name}] The stored data is not encrypted with this key; reading it as it is ({exception.Message})");
            return source;
        }
    }

    public virtual string DecompressText(string source)
    {
        if (!compressData) return source;
        try
        {
            return CompressionTools.DecompressText(Convert.FromBase64String(source), maximumTextBytes);
        }
        catch (Exception exception)
        {
            Log.Warning($"[{GetType().Name}] The stored data is not compressed; reading it as it is ({exception.Message})");
            return source;
        }
    }

    public virtual void ClearStoredData() => throw new NotImplementedException($"[{GetType().Name}] Clearing the stored data is not supported");
}
