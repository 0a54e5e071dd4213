using System.Numerics;
using Torvane.Engine;
using Torvane.Tests.Board;
using Torvane.Tests.Cards;
using Torvane.Tests.Flow;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Presentation;

/// <summary>
/// The move preview on a fixture room: the hero at (4, 0) under an enemy at (4, 3) with 3 hit
/// points, a second enemy at (7, 2) with 5 that slides left along row 2 and bites for 2, and a
/// strike of 3 as the first card. Moving up stops the hero on (4, 2), kills the first enemy and
/// brings the second to (5, 2), beside the hero, where it bites.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class MovePreviewTests : IDisposable
{
    private readonly TurnFixture game;
    private readonly MovePreview preview;
    private readonly Label hudLine;

    public MovePreviewTests()
    {
        game = new TurnFixture(Room(hero: (4, 0), enemies: [(4, 3, Direction.LEFT), (7, 2, Direction.LEFT)]));
        game.PlayOrder[0].Actions = [TurnFixture.Attack(3)];
        var second = game.Enemies[1];
        second.MaxHP = 5;
        second.CurrentHP = 5;

        var node = new SceneNode("MovePreview");
        preview = node.AddComponent<MovePreview>();
        preview.Hero = game.Hero;
        preview.Field = game.Dungeon.Field;
        preview.Turns = game.Turns;
        preview.Deck = game.Deck;
        preview.TileFill = CardFixtures.Sprite("TileFill");
        preview.TileFrame = CardFixtures.Sprite("TileFrame");
        var panel = new SceneNode("Forecast");
        hudLine = new SceneNode("Text").AddComponent<Label>();
        panel.AddChild(hudLine.Node);
        preview.HudPanel = panel;
        preview.HudLine = hudLine;
        game.Dungeon.Scene.AddRoot(panel);
        game.Dungeon.Scene.AddRoot(node);
        game.UntilWaiting();
        game.Host.Step();
    }

    public void Dispose() => game.Dispose();

    private GameSettings Settings => GameSettings.Of(game.Dungeon.World);

    private Vector3 Tile(int x, int y) => game.Dungeon.Field.PositionForGrid(x, y);

    // The tile a point drawn near a tile's middle belongs to.
    private static (int, int) TileOf(Vector3 at) => ((int)MathF.Round(at.X + 4f), (int)MathF.Round(at.Y + 9f));

    // The texts and the tiles marked, as the preview draws them now.
    private (List<(string Text, Vector3 At)> Texts, List<Vector3> Marked) Drawn()
    {
        var texts = new List<(string, Vector3)>();
        var marked = new List<Vector3>();
        foreach (var mark in preview.Node.Children.Single().Children)
        {
            if (!mark.ActiveSelf)
                continue;
            if (mark.GetComponent<WorldText>() is { } text)
                texts.Add((text.Text, mark.Position));
            else
                marked.Add(mark.Position with { Z = -0.5f });
        }
        return (texts, marked);
    }

    [Fact]
    public void TheDrawnNumbersAreTheModelsForecast()
    {
        Assert.True(preview.Show(Direction.UP));

        var (texts, marked) = Drawn();
        // Each number on the tile it is about: the kill on the first enemy, the second enemy's
        // bite where it ends, and what the bite takes from the hero where the hero ends.
        Assert.Equal(
            new[] { ("KO", (4, 3)), ("-2", (5, 2)), ("-2", (4, 2)) }.OrderBy(t => t.Item1).ThenBy(t => t.Item2),
            texts.Select(t => (t.Text, TileOf(t.At))).OrderBy(t => t.Text).ThenBy(t => t.Item2));
        // The hero's slide (4, 1), (4, 2) and its end; the killed enemy's tile; the second
        // enemy's slide (6, 2), (5, 2) and its end.
        Assert.Equal(
            new[] { Tile(4, 1), Tile(4, 2), Tile(4, 2), Tile(4, 3), Tile(6, 2), Tile(5, 2), Tile(5, 2) }.OrderBy(p => p.X).ThenBy(p => p.Y),
            marked.OrderBy(p => p.X).ThenBy(p => p.Y));
        Assert.Equal("AFTER: HP 8/10  SHIELD 0  1 LEFT", hudLine.Text);
        Assert.True(hudLine.Node.Parent!.ActiveSelf);

        // The same numbers the model gives for the move, and the turn the game then plays.
        var outcome = preview.Forecast.Outcome(Direction.UP);
        Assert.Equal((new GridPosition(4, 2), 8, 1), (outcome.HeroTo, outcome.HeroHP, outcome.EnemiesLeft));
        game.PlayTurn(Direction.UP);
        Assert.Equal((new GridPosition(4, 2), 8, 1), (game.Hero.currentPosition, game.Hero.CurrentHP, game.Enemies.Count));
    }

    [Fact]
    public void HiddenThePreviewLeavesNothingShownAndAMoveItCannotMakeIsNotShown()
    {
        Assert.False(preview.Show(Direction.DOWN)); // the edge
        Assert.Null(preview.Shown);
        Assert.True(preview.Show(Direction.RIGHT));
        preview.Hide();
        var (texts, marked) = Drawn();
        Assert.Empty(texts);
        Assert.Empty(marked);
        Assert.False(hudLine.Node.Parent!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // the modifier held
    [InlineData(true)]  // "confirm moves"
    public void AKeyShowsThePreviewAndTheSecondPressPlaysIt(bool confirmMoves)
    {
        Settings.ConfirmMoves.Value = confirmMoves;
        var input = game.Dungeon.World.Input;
        if (!confirmMoves)
            input.PressKey(Key.LeftShift);
        Tap(Key.Up);
        Assert.Equal(Direction.UP, preview.Shown);
        Assert.Empty(game.Hero.MovementCommands);
        Tap(Key.Right); // another direction: its preview instead
        Assert.Equal(Direction.RIGHT, preview.Shown);
        Assert.Empty(game.Hero.MovementCommands);
        Tap(Key.Right);
        Assert.True(game.Hero.MovementCommands.Count == 1 || !game.Turns.WaitingForMove);
        game.Host.Step();
        Assert.Null(preview.Shown);
        game.UntilWaiting();
        Assert.Equal(new GridPosition(8, 0), game.Hero.currentPosition);
        if (!confirmMoves)
            input.ReleaseKey(Key.LeftShift);
    }

    [Fact]
    public void ReleasingTheModifierTakesThePreviewDownAndAPlainKeyMovesAtOnce()
    {
        var input = game.Dungeon.World.Input;
        input.PressKey(Key.LeftShift);
        Tap(Key.Up);
        Assert.Equal(Direction.UP, preview.Shown);
        input.ReleaseKey(Key.LeftShift);
        game.Host.Step();
        game.Host.Step();
        Assert.Null(preview.Shown);
        Tap(Key.Left);
        Assert.Null(preview.Shown);
        game.UntilWaiting();
        Assert.Equal(new GridPosition(0, 0), game.Hero.currentPosition);
    }

    [Fact]
    public void ADragShowsItsDirectionAndReleasingPlaysIt()
    {
        game.Hero.FlickGesture.PreviewWhileDragging = true;
        var input = game.Dungeon.World.Input;
        input.PressPointer(0, 500f, 900f, PointerKind.Touch);
        game.Host.Step();
        input.MovePointer(0, 500f, 960f, PointerKind.Touch);
        game.Host.Step();
        Assert.Equal(Direction.UP, preview.Shown);
        Assert.Empty(game.Hero.MovementCommands);
        input.MovePointer(0, 501f, 901f, PointerKind.Touch);
        game.Host.Step();
        Assert.Null(preview.Shown);
        input.MovePointer(0, 440f, 900f, PointerKind.Touch);
        game.Host.Step();
        Assert.Equal(Direction.LEFT, preview.Shown);
        input.ReleasePointer(0);
        game.Host.Step();
        game.UntilWaiting();
        Assert.Equal(new GridPosition(0, 0), game.Hero.currentPosition);
        Assert.Null(preview.Shown);
    }

    [Fact]
    public void TheDangerOverlayTintsWhatTheEnemiesCanStrikeAfterTheirNextSlide()
    {
        Settings.DangerOverlay.Value = true;
        game.Host.Step();
        Assert.True(preview.DangerShown);
        // The first enemy slides left from (4, 3) to (0, 3), the second from (7, 2) to (0, 2);
        // both bite one tile around.
        var (_, marked) = Drawn();
        Assert.Equal(
            new[] { Tile(0, 4), Tile(1, 3), Tile(1, 2), Tile(0, 1), Tile(0, 3), Tile(0, 2) }.OrderBy(p => p.X).ThenBy(p => p.Y),
            marked.OrderBy(p => p.X).ThenBy(p => p.Y));
        Settings.DangerOverlay.Value = false;
        game.Host.Step();
        Assert.False(preview.DangerShown);
        Assert.Empty(Drawn().Marked);
    }

    private void Tap(Key key)
    {
        var input = game.Dungeon.World.Input;
        input.PressKey(key);
        game.Host.Step();
        input.ReleaseKey(key);
        game.Host.Step();
    }
}
