namespace ShadowMatch.Game.Profiles;

/// <summary>
/// One child of the game: its number (which also says where its files are), the name a grown-up gave it (may be
/// empty; children's data: shown on screen, never written to a log or a trace) and the word of its picture.
/// </summary>
public sealed record Profile(int Id, string Name, string Picture);
