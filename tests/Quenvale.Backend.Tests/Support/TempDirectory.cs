namespace Quenvale.Backend.Tests.Support;

/// <summary>A fresh directory removed at the end of the test.</summary>
internal sealed class TempDirectory : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("quenvale-test-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a file still held by a dying child process; the OS cleans temp. */ }
    }
}
