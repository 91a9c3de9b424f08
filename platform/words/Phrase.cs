namespace ShadowMatch.Platform.Words;

/// <summary>
/// A text the program shows a grown-up: its key (the context translators see, which never changes) and its English
/// wording, which is also what is shown where a catalogue has no translation. Placeholders are numbered, as in
/// <see cref="string.Format(IFormatProvider, string, object[])"/>.
/// </summary>
public readonly record struct Phrase(string Key, string English)
{
    /// <summary>The text in the language in use (<see cref="Translation.Current"/>).</summary>
    public string Text => Translation.Current.Get(this);

    /// <summary>The text in the language in use with its placeholders filled, numbers written the language's way.</summary>
    public string Format(params object?[] values) => Translation.Current.Format(this, values);

    public override string ToString() => Text;

    /// <summary>Where a text is wanted, a phrase gives its text in the language in use.</summary>
    public static implicit operator string(Phrase phrase) => phrase.Text;
}
