namespace ShadowMatch.Platform.Storage;

/// <summary>What reading one preference file came to.</summary>
internal enum PreferenceReadOutcome
{
    /// <summary>No such file.</summary>
    Missing,

    /// <summary>Read and parsed.</summary>
    Loaded,

    /// <summary>The content cannot be used; the file was moved aside (or that was tried).</summary>
    Corrupt,

    /// <summary>The file exists but the system refused to read it; it was left where it is.</summary>
    Unreadable,
}
