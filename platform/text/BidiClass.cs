namespace ShadowMatch.Platform.Text;

/// <summary>
/// The bidirectional character types a line of text needs: strong (left-to-right, right-to-left, Arabic letter),
/// weak (numbers and what joins them, marks) and neutral (separators, spaces, other symbols).
/// </summary>
public enum BidiClass : byte
{
    /// <summary>Left-to-right letter.</summary>
    L,

    /// <summary>Right-to-left letter (Hebrew and the like).</summary>
    R,

    /// <summary>Arabic letter: right-to-left, and it turns the European digits after it into Arabic numbers.</summary>
    AL,

    /// <summary>European number.</summary>
    EN,

    /// <summary>European separator inside a number: plus and minus.</summary>
    ES,

    /// <summary>European terminator: currency, percent, degree.</summary>
    ET,

    /// <summary>Arabic number (Arabic-Indic digits).</summary>
    AN,

    /// <summary>Common separator inside a number: comma, full stop, colon, slash.</summary>
    CS,

    /// <summary>Non-spacing mark: takes the type of what it sits on.</summary>
    NSM,

    /// <summary>Boundary neutral: controls and invisible formatting, left out of the ordering.</summary>
    BN,

    /// <summary>Paragraph separator.</summary>
    B,

    /// <summary>Segment separator (tab).</summary>
    S,

    /// <summary>White space.</summary>
    WS,

    /// <summary>Other neutral: punctuation and symbols.</summary>
    ON,
}
