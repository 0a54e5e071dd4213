/*
 * Drives the enemy inspector of the shipped game through real pointer and key input and reads back
 * what its panel says. The constructor enters the dungeon first, because the inspector is looked
 * up among the active components of the loaded scenes. Tests turn an enemy's place into a screen
 * point, hover or tap there, step frames, then compare Shown (the enemy told about) and Words (the
 * visible text). The game is rebuilt for each test case and disposed after it.
 */
using System.Numerics;
using Torvane.Engine;
using Torvane.Tests.Flow;

namespace Torvane.Tests.Presentation;

/// <summary>Hovering, clicking or tapping an enemy of the shipped first room.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class EnemyInspectorTests : IDisposable
{
    private readonly ShippedGame game = new();
    private readonly EnemyInspector inspector;

    public EnemyInspectorTests()
    {
        game.EnterTheDungeon();
        inspector = game.Scenes.FindFirstActive<EnemyInspector>()!;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Projects through the inspector's own camera at the current screen size, so the point is
    /// where the enemy stands now; take it again after an enemy has moved.
    /// </summary>
    private Vector2 ScreenOf(Enemy enemy) =>
        inspector.Camera!.WorldToScreen(enemy.Node.Position, game.World.ScreenWidth, game.World.ScreenHeight);

    private void MouseAt(Vector2 point)
    {
        game.World.Input.MovePointer(0, point);
        game.Host.StepFrames(2);
    }

    /// <summary>
    /// Null means the panel's node is switched off, whatever text the label still holds, so
    /// asserting null checks that the panel is hidden and not that its text is empty.
    /// </summary>
    private string? Words => inspector.Panel!.Node.ActiveSelf ? inspector.Text!.PlainText : null;

    [Fact]
    public void HoveringAnEnemyTellsItsNameHitPointsBlowReachAndNextMoveAndLeavingHidesIt()
    {
        var slime = game.Field.EnemyInstances[0];
        MouseAt(ScreenOf(slime));

        Assert.Same(slime, inspector.Shown);
        Assert.Equal($"Slime   HP 10/10\nAttack 2, reach 1 (beside it)\nNext: slides {slime.AnnouncedDirection.ToString().ToLowerInvariant()}, then strikes", Words);
        var panel = inspector.Panel!.ScreenRect;
        var body = ScreenOf(slime);
        Assert.False(panel.Contains(body), "the panel hides the enemy it tells about");

        // Hit points below zero are told as 0, and the open panel follows the change after one
        // frame without a new hover.
        slime.CurrentHP = -3;
        game.Host.Step();
        Assert.StartsWith("Slime   HP 0/10", Words);

        MouseAt(new Vector2(270f, 100f)); // the card row
        Assert.Null(Words);
    }

    [Fact]
    public void ATapKeepsTheEnemyToldUntilATapElsewhereAndAScreenOnTopHidesIt()
    {
        var slime = game.Field.EnemyInstances[1];
        game.Host.Click(ScreenOf(slime), kind: PointerKind.Touch);
        game.Host.StepFrames(2);
        Assert.Same(slime, inspector.Shown);
        Assert.True(game.Turns.WaitingForMove); // a tap is not a swipe

        game.Host.TapKey(Key.Tab); // the deck viewer owns the input
        Assert.Null(Words);
        game.Host.TapKey(Key.Tab);
        // The tapped enemy outlives the deck viewer: closing the viewer brings it back without
        // another tap.
        Assert.Same(slime, inspector.Shown);

        game.Host.Click(new Vector2(270f, 480f), kind: PointerKind.Touch);
        game.Host.StepFrames(2);
        Assert.Null(inspector.Shown);
    }

    // The panel stayed on screen through the next turn, telling of a place and a next move that
    // no longer held: it closes when a turn starts or its enemy moves, and opens again only with
    // a fresh move of the mouse or tap once the board is at rest.
    [Theory]
    [InlineData(false, "turn")]
    [InlineData(true, "turn")]
    [InlineData(true, "moved")]
    public void ThePanelClosesWhenATurnStartsOrItsEnemyMovesAndStaysClosedUntilTheNextPointing(bool tapped, string what)
    {
        // Enemy 0 is shown by tap or by hover, then either a turn is played or the enemy is put on
        // another tile; both must end with the panel closed.
        var slime = game.Field.EnemyInstances[0];
        if (tapped)
        {
            game.Host.Click(ScreenOf(slime), kind: PointerKind.Touch);
            game.Host.StepFrames(2);
        }
        else
            MouseAt(ScreenOf(slime));
        Assert.Same(slime, inspector.Shown);

        if (what == "turn")
        {
            game.Host.TapKey(ShippedGame.KeyOf(game.MoveFor(0)));
            Assert.False(game.Turns.WaitingForMove);
            Assert.Null(Words);
            Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 1200));
            // The turn is over and the pointer has not moved since, so these frames would reveal a
            // panel that reopens by itself.
            game.Host.StepFrames(2);
        }
        else
        {
            var tile = slime.currentPosition;
            // Picks the neighbouring tile in the same column that stays on the board: from row 5
            // to row 4, but from row 0 up to row 1.
            slime.Init(new GridPosition(tile.X, tile.Y > 0 ? tile.Y - 1 : tile.Y + 1), game.Field);
            game.Host.StepFrames(2);
        }
        Assert.Null(Words);
        Assert.Null(inspector.Shown);

        // A different enemy is pointed at, so this also shows that closing the panel did not
        // disable the inspector.
        var other = game.Field.EnemyInstances.First(e => e != slime);
        MouseAt(ScreenOf(other));
        Assert.Same(other, inspector.Shown);
        Assert.NotNull(Words);
    }

    [Theory]
    [InlineData("SlimeEnemy", "Slime")]
    [InlineData("GolemEnemy", "Golem")]
    [InlineData("KingBoss", "King")]
    [InlineData("BoneWardenEnemy", "Bone Warden")]
    [InlineData("Enemy", "Enemy")]
    public void AnEnemyIsCalledByItsKind(string template, string name)
    {
        // The name comes from the node's name: a trailing "Enemy" or "Boss" is dropped and the
        // remaining words are spaced, unless nothing would remain, as with plain "Enemy". No scene
        // or host is needed.
        var enemy = new SceneNode(template).AddComponent<Enemy>();
        Assert.Equal(name, EnemyInspector.NameOf(enemy));
    }
}
