namespace ShadowMatch.Platform.Storage;

/// <summary>
/// The files of one key/value store in the data folder and the words its lines use: the preferences
/// (<c>prefs.json</c>) and the settings (<c>settings.json</c>) are stores of the same kind, each with its own lock.
/// </summary>
/// <param name="Label">How its lines begin ("preferences", "settings"); also the word for what it keeps.</param>
/// <param name="KeptInMemory">What the line about an unusable data folder ends with.</param>
internal readonly record struct StoreFiles(string FileName, string LockFileName, string Label, string KeptInMemory);
