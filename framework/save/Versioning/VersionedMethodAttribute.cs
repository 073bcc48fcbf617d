namespace Vantor;

/// <summary>
/// Registers a load method for one save format: a version of two to four parts, given as text
/// ("1.14", "1.14.2"), as a whole number n (n.0) or as a version. A missing build or revision
/// counts lower than 0.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = true)]
public sealed class VersionedMethodAttribute : Attribute
{
    public readonly Version version;

    public VersionedMethodAttribute(string version) => this.version = Version.Parse(version);

    public VersionedMethodAttribute(int version) => this.version = new Version(version, 0);

    public VersionedMethodAttribute(Version version) => this.version = version;

    public override string ToString() => version.ToString();

    /// <summary>The version a document's save format stands for; none for a negative (damaged) format.</summary>
    public static Version? FromSaveFormat(int saveFormat) => saveFormat >= 0 ? new Version(saveFormat, 0) : null;
}
