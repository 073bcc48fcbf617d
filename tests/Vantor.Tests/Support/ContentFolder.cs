/*
 * Points the process-wide Resources.ContentRoot at a new temporary folder while an instance lives;
 * With writes files into it and returns the instance, so calls chain.
 */
using Engine.Assets;

namespace Vantor.Tests.Support;

/// <summary>A throw-away content folder that the built-in resources are read from for one test.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly string previousRoot = Resources.ContentRoot;

    public string Root { get; } = Directory.CreateTempSubdirectory("vantor-content-").FullName;

    public ContentFolder() => Resources.ContentRoot = Root;

    public ContentFolder With(string relativePath, string text)
    {
        var file = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public void Dispose()
    {
        // The root goes back first, so it doesn't name a folder that is already deleted.
        Resources.ContentRoot = previousRoot;
        Directory.Delete(Root, recursive: true);
    }
}
