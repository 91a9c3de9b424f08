
namespace ShadowMatch.Platform.Scenes;

/// <summary>The pointer as handlers see it: canvas units, z always 0.</summary>
public interface IPointer
{
    Position Position { get; }
}
