using ShadowMatch.Platform.Scenes;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// The opaque picture that fills an area, as it is drawn now: its object, its texture (key and the texture's id) and
/// where its top-left corner lies, in window pixels. Two are the same only when all of it is.
/// </summary>
internal readonly record struct Backdrop(SceneObject Owner, TextureKey Key, uint TextureId, int X, int Y);
