namespace Torvane.Backend.Raylib;

/// <summary>What the game says when its display connection is lost.</summary>
public static class DisplayConnectionText
{
    public const string LostMessage = "The connection to the display was lost (the window was closed from outside); the game closes.";
}
