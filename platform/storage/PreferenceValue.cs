namespace ShadowMatch.Platform.Storage;

/// <summary>
/// One stored entry: a whole number, a text when <see cref="Text"/> is not null, or, when
/// <see cref="IgnoredJson"/> is not null, a value of another kind (a fraction, true/false, null, a list, an
/// object, a number beyond 32 bits, a text that is not valid Unicode) that reads as absent and is written back exactly
/// as it was found.
/// </summary>
internal readonly record struct PreferenceValue(int Number, string? Text, string? IgnoredJson)
{
    public static PreferenceValue Of(int number) => new(number, null, null);

    public static PreferenceValue Of(string text) => new(0, text, null);

    /// <summary>An entry the game does not read, kept as its JSON text from the file.</summary>
    public static PreferenceValue Ignored(string json) => new(0, null, json);

    public bool IsNumber => Text is null && IgnoredJson is null;

    public bool IsIgnored => IgnoredJson is not null;
}
