namespace ShadowMatch.Tests.Platform.Storage;

/// <summary>A fresh folder under the system temp folder, removed again (whatever it has become) on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Root = Directory.CreateTempSubdirectory("shadow-match-prefs-").FullName;

    public string Root { get; }

    public string PathOf(string name) => Path.Combine(Root, name);

    /// <summary>Names of the files directly in the folder, sorted.</summary>
    public string[] FileNames() =>
        [.. Directory.EnumerateFileSystemEntries(Root).Select(e => Path.GetFileName(e)).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        try
        {
            if (File.Exists(Root))
            {
                File.Delete(Root);
            }
            else if (Directory.Exists(Root))
            {
                Directory.Delete(Root, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }
}
