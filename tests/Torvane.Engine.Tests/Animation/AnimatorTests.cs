/*
 * Checks how an Animator on a root node drives the sprite, position, scale and tint of a
 * SpriteRenderer on its child node. The constructor builds one enemy with five states, looping,
 * one-shot and final, and places it in a headless world. Tests then fire triggers and advance game
 * time by hand with Step or StepSeconds, so each expected value follows from a state's Duration,
 * Strength and FrameRate. The shared nodes are fresh for each test because xUnit creates a new
 * instance every time.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private readonly HeadlessHost host = new(new WorldSettings { Log = new Log { Writer = null } });
    private readonly SceneNode root = new("enemy");
    private readonly SceneNode visual = new("visual");
    private readonly SpriteRenderer renderer;
    private readonly Animator animator;
    private readonly Sprite[] walk = [MakeSprite("w0"), MakeSprite("w1"), MakeSprite("w2")];
    private readonly Sprite[] hit = [MakeSprite("h0"), MakeSprite("h1")];

    /// <summary>
    /// The renderer sits on the child, so effects move visual and leave root alone. One step runs
    /// before each test, after which the animator is in Idle, the first state, with no trigger
    /// recorded.
    /// </summary>
    public AnimatorTests()
    {
        renderer = visual.AddComponent<SpriteRenderer>();
        visual.SetParent(root);
        animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController
        {
            Name = "EnemyController",
            States =
            {
                new AnimationState { Trigger = "Idle", Loop = true, Effect = AnimationEffect.Bob, Strength = 0.1f, Duration = 0.5f },
                new AnimationState { Trigger = "Rush", Loop = true, Frames = [.. walk], FrameRate = 10f },
                new AnimationState { Trigger = "Attack", Effect = AnimationEffect.Lunge, Strength = 0.4f, Duration = 0.4f, Ease = Ease.Linear, Next = "Idle" },
                new AnimationState { Trigger = "Damage", Frames = [.. hit], FrameRate = 10f, Effect = AnimationEffect.Flash, Duration = 0.2f, FlashColor = Color.Red, Ease = Ease.Linear },
                new AnimationState { Trigger = "Death", Effect = AnimationEffect.ShrinkFade, Duration = 0.5f, Final = true },
            },
        };
        host.World.Place(root);
        host.Step();
    }

    private static Sprite MakeSprite(string name) => new() { Name = name, Width = 16, Height = 16 };

    [Fact]
    public void TriggersAreRecordedInOrderIncludingUnknownOnes()
    {
        animator.SetTrigger("Rush");
        animator.SetTrigger("Jump");
        animator.SetTrigger("Idle");
        Assert.Equal(["Rush", "Jump", "Idle"], animator.FiredTriggers);
        Assert.Equal("Idle", animator.CurrentState);
        animator.ClearFired();
        Assert.Empty(animator.FiredTriggers);
    }

    [Fact]
    public void UnknownTriggerChangesNothing()
    {
        animator.SetTrigger("Rush");
        host.StepSeconds(0.1f);
        var sprite = renderer.Sprite;
        // The controller has no such state, so both the current state and the frame on show must
        // stay as they were.
        animator.SetTrigger("RangeAttack");
        Assert.Equal("Rush", animator.CurrentState);
        Assert.Same(sprite, renderer.Sprite);
    }

    [Fact]
    public void StartsInTheDefaultStateAndBobsAroundTheRestPosition()
    {
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Empty(animator.FiredTriggers);
        var ys = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            ys.Add(visual.LocalPosition.Y);
        }
        // Bob only rises from the rest position: over the sampled frames Y runs from about 0 to
        // the Strength of 0.1, with a little room for float rounding.
        Assert.InRange(ys.Max(), 0.09f, 0.1001f);
        Assert.InRange(ys.Min(), 0f, 0.01f);
        animator.SetTrigger("Rush");
        // No step runs after the trigger, so leaving the bob must restore the rest position inside
        // SetTrigger itself.
        Assert.Equal(Vector3.Zero, visual.LocalPosition);
    }

    [Fact]
    public void LoopingFramesCycleAtTheFrameRateOnGameTime()
    {
        animator.SetTrigger("Rush");
        var shown = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            // The name is read before stepping, so the first entry is the frame shown at the
            // trigger. At 10 frames a second each 0.1 s step moves on one frame, and after w2 the
            // loop returns to w0.
            shown.Add(renderer.Sprite!.Name);
            host.Step(0.1f);
        }
        Assert.Equal(["w0", "w1", "w2", "w0", "w1", "w2", "w0", "w1"], shown);
    }

    [Fact]
    public void OneShotPlaysToItsEndBeforeALoopingTriggerFiredMeanwhileTakesOver()
    {
        animator.SetTrigger("Attack");
        animator.SetTrigger("Rush"); // fired at once, as after an attack: waits for the lunge
        Assert.Equal("Attack", animator.CurrentState);
        host.StepSeconds(0.2f, 0.05f);
        // Halfway through the 0.4 s lunge the offset peaks at the Strength of 0.4. The second half
        // brings it back to 0, and only then does the waiting Rush start.
        Assert.Equal(0.4f, visual.LocalPosition.X, 3);
        host.StepSeconds(0.2f, 0.05f);
        Assert.Equal("Rush", animator.CurrentState);
        Assert.Equal(0f, visual.LocalPosition.X, 4);
    }

    [Fact]
    public void OneShotGoesOnToItsNextStateWhenNothingElseWasTriggered()
    {
        animator.SetTrigger("Attack");
        // Nine steps of 0.05 s run just past the 0.4 s lunge, so its Next state has taken over.
        host.StepSeconds(0.45f, 0.05f);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void InterruptingOneShotPutsBackWhatTheEffectChanged()
    {
        // A tint other than white shows that the effect puts back the earlier value and not a
        // default.
        renderer.Tint = new Color(0.5f, 0.5f, 0.5f);
        animator.SetTrigger("Attack");
        host.StepSeconds(0.1f, 0.05f);
        Assert.True(visual.LocalPosition.X > 0.1f);

        // Damage is itself a one-shot, so unlike a looping trigger it cuts the lunge off at once.
        // The position and first frame are checked before any step.
        animator.SetTrigger("Damage");
        Assert.Equal(Vector3.Zero, visual.LocalPosition);
        Assert.Equal("h0", renderer.Sprite!.Name);
        // At 0.1 s the 0.2 s flash is at its full red, and at 10 frames a second the second frame
        // is showing.
        host.StepSeconds(0.1f, 0.05f);
        Assert.Equal(Color.Red, renderer.Tint);
        Assert.Equal("h1", renderer.Sprite!.Name);
        // The total is now 0.25 s, past the flash's 0.2 s, so the tint is back. CurrentState stays
        // Damage because that state names no Next.
        host.StepSeconds(0.15f, 0.05f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), renderer.Tint);
        Assert.False(animator.IsPlayingOneShot);
        Assert.Equal("Damage", animator.CurrentState);
        Assert.Equal("h1", renderer.Sprite!.Name); // without a next state the last frame holds
    }

    [Fact]
    public void FinalStateHoldsAndIgnoresLaterTriggers()
    {
        animator.SetTrigger("Death");
        animator.SetTrigger("Idle");
        // One second is well past the 0.5 s Duration. Scale and alpha must stay at 0 after the
        // effect ends, where another one-shot would put its changes back.
        host.StepSeconds(1f);
        animator.SetTrigger("Attack");
        Assert.Equal("Death", animator.CurrentState);
        Assert.Equal(Vector3.Zero, visual.LocalScale);
        Assert.Equal(0f, renderer.Tint.A);
        // Ignored triggers are still recorded, so this list shows what was asked for and not what
        // was played.
        Assert.Equal(["Death", "Idle", "Attack"], animator.FiredTriggers);
    }

    [Fact]
    public void AnimatorOnATemplateRecordsTriggersAndClonesPlayTheirOwn()
    {
        var template = new SceneNode("template");
        var templateAnimator = template.AddComponent<Animator>();
        templateAnimator.Controller = animator.Controller;
        // The template is never placed in the world, yet its triggers are recorded.
        templateAnimator.SetTrigger("Attack");
        Assert.Equal(["Attack"], templateAnimator.FiredTriggers);

        var clone = host.World.Instantiate(templateAnimator);
        Assert.Same(animator.Controller, clone.Controller);
        clone.SetTrigger("Rush");
        // The clone shares the controller but starts with an empty record: the template's Attack
        // is not in it.
        Assert.Equal(["Rush"], clone.FiredTriggers);
    }

    [Fact]
    public void RecordKeepsTheLatestTriggersWhenItIsFull()
    {
        // Ten more than the limit are fired, so the oldest ten, t0 to t9, drop out and t10 comes
        // first.
        for (var i = 0; i < Animator.MaxRecordedTriggers + 10; i++)
            animator.SetTrigger("t" + i);
        Assert.Equal(Animator.MaxRecordedTriggers, animator.FiredTriggers.Count);
        Assert.Equal("t10", animator.FiredTriggers[0]);
    }

    [Fact]
    public void With_reduced_motion_nothing_moves_or_pulses_and_a_shake_shows_as_a_tint()
    {
        host.World.ReducedMotion = true;
        // The state is added after the controller was assigned, so SetTrigger has to find it in
        // the live list.
        animator.Controller!.States.Add(new AnimationState { Trigger = "Shake", Effect = AnimationEffect.Shake, Strength = 0.5f, Duration = 0.4f, Ease = Ease.Linear });
        var start = visual.LocalPosition;

        animator.SetTrigger("Attack");
        // This is the lunge's peak, where X would be 0.4 without reduced motion.
        host.StepSeconds(0.2f);
        Assert.Equal(start, visual.LocalPosition);
        animator.SetTrigger("Shake");
        host.StepSeconds(0.1f);
        Assert.Equal(start, visual.LocalPosition);
        Assert.NotEqual(Color.White, renderer.Tint);
        // Together with the 0.1 s before it, this passes the Shake's 0.4 s, so the tint that stood
        // in for the movement must be gone.
        host.StepSeconds(0.4f);
        Assert.Equal(Color.White, renderer.Tint);
        animator.SetTrigger("Idle");
        host.StepSeconds(0.3f);
        Assert.Equal(start, visual.LocalPosition);
    }
}
