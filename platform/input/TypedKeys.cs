namespace ShadowMatch.Platform.Input;

/// <summary>
/// The characters typed and the back key of the frame being run, for a grown-ups' page with a text field (a name to
/// type); controllers reach it as a service.
/// </summary>
public sealed class TypedKeys(Func<InputSnapshot> input)
{
    /// <summary>Characters typed this frame, in order; a backspace is <c>'\b'</c>.</summary>
    public IReadOnlyList<char> Typed => input().Typed;

    /// <summary>Escape went down this frame.</summary>
    public bool BackKeyPressed => input().KeysPressed.Contains(Key.Escape);
}
