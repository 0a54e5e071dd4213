namespace Torvane.Engine;

/// <summary>Why the game cannot go on: content it cannot run without is missing or damaged.
/// <see cref="Title"/> heads the fault screen; <see cref="Message"/> says what is wrong and
/// names the file or folder.</summary>
public sealed record GameFault(string Title, string Message);
