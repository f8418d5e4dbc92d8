/*
 * Names its folder with a new GUID, so tests running side by side don't share files. Dispose
 * swallows an IOException, so a file still in use can't fail a test that has passed.
 */
namespace Tellimo.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temporary path, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"tellimo-test-{Guid.NewGuid():N}");

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order().ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
    }
}
