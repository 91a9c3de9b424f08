namespace ShadowMatch.Platform.Services;

/// <summary>What the game asks of the desktop.</summary>
public interface IGameServices
{
    /// <summary>Ends the game with exit status 0 once the current frame is done.</summary>
    void Quit();

    /// <summary>Opens an http or https address in the desktop's browser; returns at once.</summary>
    void OpenUrl(string address);

    /// <summary>The game fills the screen; setting it switches at once.</summary>
    bool Fullscreen { get; set; }

    /// <summary>The master volume of every sound, 0 (off) to 1; a change is heard at once.</summary>
    float Volume { get; set; }
}
