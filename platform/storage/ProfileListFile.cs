namespace ShadowMatch.Platform.Storage;

/// <summary>
/// The list of players kept in <c>profiles.json</c> in the data folder: the same kind of store as the preferences
/// (<see cref="FilePreferenceStore"/>), one flat JSON object, written as durably under its own <c>profiles.lock</c>
/// and merged with what another running copy of the game wrote. A damaged file is set aside as
/// <c>profiles.json.corrupt-&lt;UTC time&gt;</c> with one line, and its backup (or nothing) used; an entry of the
/// wrong kind reads as absent and stays in the file untouched.
/// </summary>
public sealed class ProfileListFile : IDisposable
{
    public const string FileName = "profiles.json";
    public const string LockFileName = "profiles.lock";

    private static readonly StoreFiles s_files = new(FileName, LockFileName, "profiles", "the game plays on, and the list of players is kept in memory until the folder can be used. To keep it for next time, let this user write in that folder, or start the game with another data folder");

    private readonly FilePreferenceStore _file;

    /// <summary>Opens the list in <paramref name="folder"/>, telling its troubles through <paramref name="report"/>.</summary>
    public ProfileListFile(string folder, StorageReport report) => _file = new FilePreferenceStore(folder, s_files, report, null);

    /// <summary>The entries, read from memory, each change durable before the call returns.</summary>
    public IPreferenceStore Entries => _file;

    /// <summary>The data folder, as a full path.</summary>
    public string Folder => _file.Folder;

    public void Dispose() => _file.Dispose();
}
