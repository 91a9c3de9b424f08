namespace ShadowMatch.Platform.Words;

/// <summary>
/// One entry of a catalogue file: its key (the context, <c>msgctxt</c>), the English text (<c>msgid</c>), the
/// translation (<c>msgstr</c>; empty while untranslated), whether a translator marked it fuzzy, and the line it starts on.
/// </summary>
public sealed record PoEntry(string Key, string English, string Translation, bool Fuzzy, int Line);
