namespace Torvane.Engine;

/// <summary>The speech the game reads aloud with: none until a host sets one (the desktop
/// host sets the system's speech command, <see cref="SpeechCommand.ForThisSystem"/>); tests
/// set a recorder. Main thread.</summary>
public static class Speech
{
    /// <summary>No voice at all.</summary>
    public static ISpeech None { get; } = new Silent("There is no voice here.");

    /// <summary>The voice in use; <see cref="None"/> by default.</summary>
    public static ISpeech Current { get; set; } = None;

    /// <summary>No voice, for the reason given (it is the <see cref="ISpeech.Description"/>).</summary>
    public static ISpeech Unavailable(string reason) => new Silent(reason);

    private sealed class Silent(string reason) : ISpeech
    {
        public bool IsAvailable => false;

        public string Description => reason;

        public void Speak(string text)
        {
        }

        public void Stop()
        {
        }
    }
}
