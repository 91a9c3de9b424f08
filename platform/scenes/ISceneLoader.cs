namespace ShadowMatch.Platform.Scenes;

/// <summary>Requests a scene change. The change happens after the calling handler and frame, before the next frame.</summary>
public interface ISceneLoader
{
    void LoadScene(int position);

    void LoadScene(string name);
}
