namespace TestSupport;

/// <summary>
/// A fresh folder under the temp directory for one test, removed when the test ends unless it is
/// kept for a later start to reopen. The one throw-away folder every test project uses.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <param name="existing">A kept folder of an earlier start, opened again instead of a new one.</param>
    public TempFolder(string? existing = null)
    {
        Path = existing ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orvia-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Leaves the folder on disk when disposed.</summary>
    public bool keep { get; set; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        if (keep) return;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A file still open elsewhere keeps the folder; it lies in the temporary folder.
        }
    }
}
