namespace ShadowMatch.Platform.Input;

/// <summary>What the pointer press going on now is about.</summary>
internal enum PressKind
{
    /// <summary>No press, or a press on nothing that takes the pointer.</summary>
    None,

    /// <summary>A press on a figure: a tap lifts it, a drag carries it.</summary>
    Figure,

    /// <summary>A press while a figure is lifted: a tap puts the lifted figure there, a drag carries it.</summary>
    Carry,

    /// <summary>A press on a button.</summary>
    Button,
}
