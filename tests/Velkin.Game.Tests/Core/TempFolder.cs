/*
 * Hands out a uniquely named directory and resolves names inside it through the indexer; an
 * IOException during deletion is swallowed, so a file still in use leaves the folder behind
 * instead of failing the test.
 */
namespace Velkin.Game.Tests.Core;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => path = Directory.CreateTempSubdirectory("velkin-core-").FullName;

    public string path { get; }

    public string this[string name] => Path.Combine(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
