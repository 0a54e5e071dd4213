/*
 * Drives the board reader in the shipped game through real key and pad input. xUnit makes a new
 * instance for each test, so each starts with a fresh game already in the dungeon. The constructor
 * puts a recording Voice into the static Speech.Current, and Dispose puts the earlier one back so
 * that later tests do not speak into it.
 */
using Torvane.Engine;
using Torvane.Tests.Flow;

namespace Torvane.Tests.Presentation;

/// <summary>The board in words in the shipped dungeon: its key and pad button, its pages, its
/// telling after each move, and the voice that reads it.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class BoardReaderTests : IDisposable
{
    private readonly ShippedGame game = new();
    private readonly BoardReader reader;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the speech in use before
    /// the test's voice replaces it.
    /// </summary>
    private readonly ISpeech speechBefore = Speech.Current;
    private readonly Voice voice = new();

    public BoardReaderTests()
    {
        Speech.Current = voice;
        game.EnterTheDungeon();
        reader = game.Scenes.FindFirstActive<BoardReader>()!;
    }

    public void Dispose()
    {
        Speech.Current = speechBefore;
        game.Dispose();
    }

    private sealed class Voice : ISpeech
    {
        public List<string> Said { get; } = new();

        public int Stops { get; private set; }

        public bool IsAvailable => true;

        public string Description => "a test's voice";

        public void Speak(string text) => Said.Add(text);

        public void Stop() => Stops++;
    }

    [Fact]
    public void TheKeyTellsTheRoomPageByPageAndClosesAfterTheLast()
    {
        Assert.False(reader.IsOpen);
        game.Host.TapKey(Key.I);

        Assert.True(reader.IsOpen);
        Assert.Equal(BoardReader.Describe(game.World), reader.Lines);
        Assert.Equal("Level 1, depth 1, normal: 2 enemies left.", reader.Lines[0]);
        Assert.StartsWith("You: column 5, row 1; 36 of 36 hit points", reader.Lines[1]);
        Assert.Equal(2, reader.Lines.Count(l => l.StartsWith("Slime ", StringComparison.Ordinal)));
        Assert.Equal(4, reader.Lines.Count(l => l.StartsWith("If you slide ", StringComparison.Ordinal)));
        Assert.Empty(voice.Said); // read aloud is off

        // However many pages it takes, each key shows the next lines, and after the last the panel closes.
        var told = new List<string>();
        // Bounding the presses by the number of lines ends the loop even if the panel never
        // closes; the assertion after it then fails.
        for (var press = 0; press < reader.Lines.Count && reader.IsOpen; press++)
        {
            var (first, count) = reader.PageShown;
            // Each page must start where the last one ended, so no line is skipped or told twice.
            Assert.Equal(told.Count, first);
            told.AddRange(reader.Lines.Skip(first).Take(count));
            Assert.True(reader.Text!.Fits, $"page from line {first} does not fit");
            game.Host.TapKey(Key.I);
        }
        Assert.False(reader.IsOpen);
        Assert.Equal(reader.Lines, told);
    }

    [Fact]
    public void ThePanelTakesNoInputAndTellsTheBoardAnewAndAloudAfterEveryMove()
    {
        game.Settings.ReadAloud.Value = true;
        game.Host.TapButton(GamepadButton.Y);
        Assert.True(reader.IsOpen);
        // The whole telling is spoken as one text, all pages at once, not only the page shown.
        Assert.Equal([string.Join("\n", reader.Lines)], voice.Said);
        var before = reader.Lines.ToList();

        game.PlayTurn(game.MoveFor(0));
        game.Host.StepFrames(2);

        Assert.True(reader.IsOpen);
        Assert.NotEqual(before, reader.Lines);
        Assert.Equal(BoardReader.Describe(game.World), reader.Lines);
        // One telling came from opening the panel and one from the move, so the move was spoken
        // exactly once.
        Assert.Equal(2, voice.Said.Count);
        Assert.Equal(string.Join("\n", reader.Lines), voice.Said[^1]);

        reader.Close();
        // Exactly one stop, made by Close: telling the board anew after the move did not call
        // Stop.
        Assert.Equal(1, voice.Stops);
    }

    [Fact]
    public void ThePadsBackButtonPausesAndOpensNoScreenOfItsOwn()
    {
        var deck = game.Scenes.FindFirstActive<DeckViewer>()!;
        game.Host.TapButton(GamepadButton.B); // pauses
        game.Host.StepFrames(2);
        // B must only pause, so neither the deck viewer nor, below, the board reader may have
        // opened by the end.
        Assert.False(deck.IsOpen);
        game.Host.TapButton(GamepadButton.B); // resumes
        game.Host.StepFrames(2);
        Assert.False(game.World.IsPaused);

        Assert.False(reader.IsOpen);
    }
}
