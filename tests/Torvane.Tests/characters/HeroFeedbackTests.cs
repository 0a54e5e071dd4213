/*
 * Runs the hero inside a real turn loop and checks what a key press does while the loop waits and
 * while a turn is playing. The constructor fits the hero with a sound, a body to bump and a set of
 * arrows, then steps until the loop waits for a move. The tests tap keys through the host and read
 * the result from the hero's state and from the lines the fixture has heard. xUnit creates the
 * class anew for each test case, so no room is shared.
 */
using System.Numerics;
using Torvane.Engine;
using Torvane.Tests.Flow;
using static Torvane.Tests.Board.Dungeon;
using static Torvane.Tests.Flow.TurnFixture;

namespace Torvane.Tests.Characters;

/// <summary>Every input answers: a bump where a slide goes nowhere, and a move made during a
/// turn kept for the turn's end.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class HeroFeedbackTests : IDisposable
{
    // The hero at (4, 0) with a wall to its left; the enemy far up the right edge, going down.
    private readonly TurnFixture turns = new(Room(hero: (4, 0), walls: [(3, 0)], enemies: [(8, 18, Direction.DOWN)]));
    /// <summary>
    /// 4410 samples at 44100 per second last a tenth of a second, enough to be still playing right
    /// after the key press.
    /// </summary>
    private readonly AudioClip bumpSound = new("bump", new float[4410], 44100);

    public HeroFeedbackTests()
    {
        var hero = turns.Hero;
        hero.AudioSource = hero.Node.AddComponent<AudioSource>();
        hero.BumpAudio = bumpSound;
        hero.BumpNode = hero.PivotTransform;
        var hints = new SceneNode("KeptMove");
        var view = hints.AddComponent<DirectionHints>();
        view.LeftHint = Child(hints, "Left");
        view.RightHint = Child(hints, "Right");
        view.UpHint = Child(hints, "Up");
        view.DownHint = Child(hints, "Down");
        hero.KeptMoveHint = view;
        hero.Node.AddChild(hints);
        // Starts with no arrow showing, so one seen later comes from a kept move.
        view.HideAllHints();
        // Comes last: the hero must be fully wired before a move is made, and the tests count on a
        // loop that is already waiting.
        turns.UntilWaiting();
    }

    public void Dispose() => turns.Dispose();

    private HeroScript Hero => turns.Hero;

    /// <summary>
    /// Counts the turns' move lines, which is how the tests tell a played move from a bump or a
    /// kept one.
    /// </summary>
    private int Moves => turns.Heard.Count(line => line.StartsWith("move", StringComparison.Ordinal));

    [Theory]
    [InlineData(Key.Left)] // the wall beside the hero
    [InlineData(Key.Down)] // the room's edge
    public void ASlideThatGoesNowhereBumpsTheBodyAndBackWithASoundAndPlaysNoTurn(Key key)
    {
        var body = Hero.BumpNode!;
        turns.Host.TapKey(key);

        Assert.True(Hero.IsBumping);
        Assert.Empty(Hero.MovementCommands);
        Assert.Same(bumpSound, Hero.AudioSource!.Clip);
        Assert.True(Hero.AudioSource.IsPlaying);
        // Half way through, the body must be visibly off its place. The full duration stepped
        // after that takes the total to one and a half bumps, safely past the end.
        turns.Host.StepSeconds(HeroScript.BumpSeconds / 2f);
        Assert.True(body.LocalPosition.Length() > 0.05f, $"the body stayed at {body.LocalPosition}");

        turns.Host.StepSeconds(HeroScript.BumpSeconds);
        Assert.False(Hero.IsBumping);
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        Assert.Equal(0, Moves);
        Assert.True(turns.Turns.WaitingForMove);
    }

    [Fact]
    public void ABumpIntoANeighbourAnswersToo()
    {
        // Only the tile's free flag is changed; no character is placed, so the bump depends on
        // that flag alone.
        turns.Dungeon.Field.SetFreePosition(At(4, 1), false); // someone stands above the hero
        turns.Host.TapKey(Key.Up);
        Assert.True(Hero.IsBumping);
        Assert.Empty(Hero.MovementCommands);
    }

    [Fact]
    public void MovesMadeDuringATurnKeepTheLatestShowItAsAFaintArrowAndPlayItWhenTheLoopWaits()
    {
        turns.Host.TapKey(Key.Up);
        // A few frames put the turn under way, so the next keys arrive while the loop is not
        // waiting.
        turns.Host.StepFrames(5);
        Assert.False(turns.Turns.WaitingForMove);

        turns.Host.TapKey(Key.Right);
        turns.Host.TapKey(Key.Down); // the latest wins
        Assert.Equal(Direction.DOWN, Hero.KeptMove);
        Assert.Equal(Direction.DOWN, Hero.KeptMoveHint!.Shown);
        Assert.False(Hero.IsBumping); // not judged yet: the turn is still moving things

        Assert.True(turns.Host.RunUntil(() => Moves == 2, maxFrames: 1200), "the kept move was not played");
        Assert.Null(Hero.KeptMove);
        Assert.Null(Hero.KeptMoveHint.Shown);
        turns.UntilWaiting();
        Assert.Equal(At(4, 0), Hero.currentPosition); // up the column, then down again
        Assert.Equal(["move UP", "move DOWN"], turns.Heard.Where(line => line.StartsWith("move", StringComparison.Ordinal)));
    }

    [Fact]
    public void AKeptMoveThatTheTurnHasBlockedBumpsWhenItsTurnComes()
    {
        turns.Host.TapKey(Key.Up);
        turns.Host.StepFrames(5);
        turns.Host.TapKey(Key.Up);
        // Taken while the first slide still runs. The slide has to stop right below this tile;
        // otherwise the kept UP would find room and play a second turn instead of bumping.
        turns.Dungeon.Field.SetFreePosition(At(4, 14), false); // blocked by the time the turn ends

        Assert.True(turns.Host.RunUntil(() => Hero.IsBumping, maxFrames: 1200));
        Assert.Null(Hero.KeptMove);
        // A further second shows that the bump started no turn.
        turns.Host.StepSeconds(1f);
        Assert.Equal(1, Moves);
        Assert.True(turns.Turns.WaitingForMove);
    }

    [Fact]
    public void HoldingAKeyPlaysOneMoveEvenWhenTheSystemRepeatsIt()
    {
        var input = turns.Dungeon.World.Input;
        input.PressKey(Key.Right);
        // The key is pressed again every sixth frame without a release, during the turn and after
        // it. Those repeats must neither play nor be kept, so one move is heard in all.
        for (var frame = 0; frame < 240; frame++)
        {
            if (frame % 6 == 0)
                input.PressKey(Key.Right); // the system's key repeat while held
            turns.Host.Step();
        }
        input.ReleaseKey(Key.Right);
        turns.UntilWaiting();
        turns.Host.StepSeconds(1f);

        Assert.Equal(1, Moves);
        Assert.Null(Hero.KeptMove);
    }

    [Fact]
    public void AKeptMoveIsForgottenWhenTheHeroFallsOrReachesThePortal()
    {
        turns.Host.TapKey(Key.Up);
        turns.Host.StepFrames(2);
        turns.Host.TapKey(Key.Right);
        // The hero falls while RIGHT is kept; three seconds later the kept move is gone and only
        // the first UP was played.
        Hero.CurrentHP = 0;
        turns.Host.StepSeconds(3f);
        Assert.Null(Hero.KeptMove);
        Assert.Equal(1, Moves);

        // Revives the hero and reports the enemy dead, so that the same loop comes back to waiting
        // for the portal half of the test.
        Hero.CurrentHP = Hero.MaxHP;
        turns.Dungeon.Field.NotifyDeath(turns.Enemies[0]);
        turns.Dungeon.Field.InstantiateExitPortal(); // at (4, 18), straight up
        turns.UntilWaiting();
        var arrived = false;
        Hero.OnHeroMovedToPortal += () => arrived = true;
        turns.Host.TapKey(Key.Up);
        turns.Host.StepFrames(1);
        turns.Host.TapKey(Key.Left); // made during the slide onto the portal
        Assert.True(turns.Host.RunUntil(() => arrived, maxFrames: 600));
        Assert.Null(Hero.KeptMove);
        // Had LEFT survived the arrival, these two seconds would let it carry the hero off the
        // portal tile.
        turns.Host.StepSeconds(2f);
        Assert.Equal(At(4, 18), Hero.currentPosition);
    }
}
