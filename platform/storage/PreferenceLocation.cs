namespace ShadowMatch.Platform.Storage;

/// <summary>
/// Where the preference file really is. <c>prefs.json</c> in the data folder may be a symbolic link (to a folder
/// that is backed up or synced, say): then the file it leads to is the one read and replaced, with its backup and
/// temporary files beside it, so the link stays a link and its target stays current. Without a link, that is
/// <c>prefs.json</c>, <c>prefs.json.bak</c> and the temporary files in the data folder itself.
/// </summary>
internal readonly record struct PreferenceLocation(string File, string Backup, string Folder)
{
    /// <summary>Follows <paramref name="path"/> through any links; throws when the links go round in a circle.</summary>
    public static PreferenceLocation Of(string path)
    {
        string file = path;
        try
        {
            if (System.IO.File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target)
            {
                file = target.FullName;
            }
        }
        catch (FileNotFoundException)
        {
            // no file and no link yet
        }

        return new PreferenceLocation(file, file + ".bak", Path.GetDirectoryName(file)!);
    }

    /// <summary>How a temporary file is named in messages: the same words for every one of them.</summary>
    public string TempShownAs => File + ".<id>.tmp";

    /// <summary>A fresh temporary file name beside the file.</summary>
    public string NewTempPath() => DurableFile.NewTempPath(File);
}
