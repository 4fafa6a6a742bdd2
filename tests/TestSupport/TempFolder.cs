namespace Catbox.TestSupport;

/// <summary>
/// A test's own folder under the system temp folder (catbox-WHAT-GUID), removed with everything in it
/// when the test or fixture is disposed. Every fixture and test that needs a folder of its own takes
/// one of these, so there is one cleanup rule: SQLite's pooled connections are closed first (a pooled
/// connection keeps its file open), and a folder that still cannot be removed (a file held open, a mode
/// the test changed) is left to the system's temp cleanup rather than failing the test that used it.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <param name="what">A word for the folder's name, so a folder left behind says which test made it.</param>
    /// <param name="create">False leaves the folder to be made by the code under test (a first start).</param>
    public TempFolder(string what = "test", bool create = true)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"catbox-{what}-{Guid.NewGuid():N}");
        if (create) Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);

    public override string ToString() => Path;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
