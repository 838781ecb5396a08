/*
 * Copies the shipped data to a folder of its own and points the game's static assets path at the
 * copy, so a test can damage files without touching the real ones. The constructor makes the
 * switch and Dispose undoes it, so instances must be disposed in reverse order of creation.
 * Members named Path and File hide the system types here, which is why those are written out in
 * full.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace CrumpleZone.Tests.Platform.Storage;

/// <summary>A copy of the shipped data folder in a temp folder, used by the game until disposed, with files to spoil.</summary>
internal sealed class TempAssets : IDisposable
{
    private readonly string _previous;

    public TempAssets()
    {
        _previous = GamePaths.AssetsDir;
        // The random part keeps copies apart; Copy would throw on a file that already exists in
        // the target.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cz-assets-" + Guid.NewGuid().ToString("N")[..12]);
        Copy(_previous, Path);
        // Switched only once the copy is complete, so a failed copy leaves the game on its
        // previous folder.
        GamePaths.AssetsDir = Path;
    }

    public string Path { get; }

    public string File(string relative) => System.IO.Path.Combine(Path, relative);

    public void Write(string relative, byte[] bytes) => System.IO.File.WriteAllBytes(File(relative), bytes);

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>The file as a JSON object (comments dropped), changed by <paramref name="edit"/> and written back.</summary>
    public void Edit(string relative, Action<JsonObject> edit)
    {
        // The cast throws if the root is not an object, so this cannot edit a file that holds a
        // list.
        var root = (JsonObject)JsonNode.Parse(System.IO.File.ReadAllText(File(relative)), documentOptions: DataFiles.DocumentOptions)!;
        edit(root);
        Write(relative, root.ToJsonString());
    }

    public byte[] Read(string relative) => System.IO.File.ReadAllBytes(File(relative));

    public void Dispose()
    {
        // Restored before the delete, so the path never names a deleted folder and is right even
        // if deleting fails. A folder that cannot be removed is left behind without failing the
        // test.
        GamePaths.AssetsDir = _previous;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) System.IO.File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, System.IO.Path.Combine(to, System.IO.Path.GetFileName(dir)));
    }
}
