namespace Torvane.Engine;

/// <summary>
/// Reads text aloud. <see cref="Speak"/> returns at once, whatever the voice behind it does; a
/// new text cuts off the one being read. The game reaches it through <see cref="Speech.Current"/>.
/// </summary>
public interface ISpeech
{
    /// <summary>False when there is no voice: <see cref="Speak"/> then does nothing.</summary>
    bool IsAvailable { get; }

    /// <summary>Where the voice comes from ("spd-say"), or why there is none, in a player's words.</summary>
    string Description { get; }

    /// <summary>Starts reading <paramref name="text"/>, stopping whatever was being read.</summary>
    void Speak(string text);

    /// <summary>Stops reading.</summary>
    void Stop();
}
