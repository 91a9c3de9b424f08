namespace ShadowMatch.Platform.Input;

/// <summary>
/// The characters typed and the back key of the frame being run, for a grown-ups' page with a text field (a name to
/// type); controllers reach it as a service.
/// </summary>
public sealed class TypedKeys(Func<InputSnapshot> input)
{
    /// <summary>
    /// Set while a text field takes what is typed: Space and Enter then belong to it (a space typed, Enter read through
    /// <see cref="EnterPressed"/>) and never press the button that has the keyboard's focus. Cleared with every scene.
    /// </summary>
    public bool Capturing { get; set; }

    /// <summary>Enter went down this frame.</summary>
    public bool EnterPressed => input().KeysPressed.Contains(Key.Enter);

    /// <summary>Characters typed this frame, in order; a backspace is <c>'\b'</c>.</summary>
    public IReadOnlyList<char> Typed => input().Typed;

    /// <summary>Escape went down this frame.</summary>
    public bool BackKeyPressed => input().KeysPressed.Contains(Key.Escape);
}
