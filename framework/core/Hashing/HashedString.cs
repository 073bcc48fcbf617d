using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Vantor;

/// <summary>
/// An identifier that keeps its text and a 32-bit hash computed once. Equality and map look-ups
/// use the hash alone, so a key written as text in data and one built in code meet cheaply.
/// Two different texts with the same hash are the same key; nothing detects that.
/// </summary>
[System.ComponentModel.TypeConverter(typeof(HashedStringTypeConverter))]
public class HashedString : IEquatable<HashedString>
{
    public enum Algorithm
    {
        jenkins = 0,
        md5 = 1,
        djb2 = 2,
    }

    public static readonly Algorithm defaultAlgorithm = Algorithm.djb2;

    public readonly string originalString;
    public readonly int hash;

    public HashedString(string text)
        : this(text, defaultAlgorithm)
    {
    }

    public HashedString(string text, Algorithm algorithm)
    {
        ArgumentNullException.ThrowIfNull(text);
        originalString = text;
        hash = Hash(text, algorithm);
    }

    public static int Hash(string text) => Hash(text, defaultAlgorithm);

    public static int Hash(string text, Algorithm algorithm)
    {
        ArgumentNullException.ThrowIfNull(text);
        return algorithm switch
        {
            Algorithm.jenkins => JenkinsHash(text),
            Algorithm.md5 => MD5Hash(text),
            Algorithm.djb2 => DJB2Hash(text),
            _ => throw new ArgumentException($"Unsupported algorithm \"{(int)algorithm}\"", nameof(algorithm)),
        };
    }

    public static int DJB2Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        unchecked
        {
            var h = 5381;
            foreach (var unit in text)
                h = h * 33 + unit;
            return h;
        }
    }

    /// <summary>One-at-a-time on signed integers: the right shifts copy the sign bit.</summary>
    public static int JenkinsHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        unchecked
        {
            var h = 0;
            foreach (var unit in text)
            {
                h += unit;
                h += h << 10;
                h ^= h >> 6;
            }
            h += h << 3;
            h ^= h >> 11;
            h += h << 15;
            return h;
        }
    }

    public static int MD5Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Span<byte> digest = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(Encoding.UTF8.GetBytes(text), digest);
        return System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(digest);
    }

    public static bool IsNullOrEmpty(HashedString? value) => value is null || string.IsNullOrEmpty(value.originalString);

    [return: NotNullIfNotNull(nameof(text))]
    public static implicit operator HashedString?(string? text) => text is null ? null : Of(text);

    // Keys written as text in code (a constant, a name joined at run time) are converted again at every
    // use, many of them every frame; the conversion hands back one kept key per text instead of a new one
    // each time. A key is immutable, so sharing it is safe. Capped against texts made up at run time.
    private static readonly ConcurrentDictionary<string, HashedString> keptKeys = new(StringComparer.Ordinal);
    private static int keptCount;
    private const int MaxKeptKeys = 16_384;

    /// <summary>The key of the text in the default algorithm: the same instance for the same text (up to a cap of kept texts).</summary>
    public static HashedString Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (keptKeys.TryGetValue(text, out var kept)) return kept;
        var made = new HashedString(text);
        if (Volatile.Read(ref keptCount) < MaxKeptKeys && keptKeys.TryAdd(text, made)) Interlocked.Increment(ref keptCount);
        return made;
    }

    [return: NotNullIfNotNull(nameof(value))]
    public static explicit operator string?(HashedString? value) => value?.originalString;

    public static bool operator ==(HashedString? left, HashedString? right)
    {
        if (ReferenceEquals(left, right)) return true;
        if (left is null || right is null) return false;
        return left.hash == right.hash;
    }

    public static bool operator !=(HashedString? left, HashedString? right) => !(left == right);

    public bool Equals(HashedString? other) => other is not null && other.hash == hash;

    public override bool Equals(object? obj) => obj switch
    {
        HashedString other => Equals(other),
        string text => Hash(text) == hash,
        _ => false,
    };

    public override int GetHashCode() => hash;

    public override string ToString() => originalString;
}
