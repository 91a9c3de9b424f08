namespace ShadowMatch.Platform.Storage;

/// <summary>One stored entry: a whole number, or a text when <see cref="Text"/> is not null.</summary>
internal readonly record struct PreferenceValue(int Number, string? Text)
{
    public static PreferenceValue Of(int number) => new(number, null);

    public static PreferenceValue Of(string text) => new(0, text);
}
