namespace Matgo.Engine;

/// <summary>What the game may ask of the window it runs in. Headless runs get a recording stand-in.</summary>
public interface IWindowService
{
    string Title { get; set; }
    /// <summary>Asks for a new client size in pixels; the backend may refuse or clamp it.</summary>
    void RequestSize(int width, int height);
    /// <summary>Ends the program after the current frame.</summary>
    void Quit();
    bool QuitRequested { get; }
}
