using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Tests.Characters;

/// <summary>
/// The shipped characters keep the way they face through their animations. The fault this
/// caught: the attack, defence and hit effects scaled the same node the facing flip turns, and
/// an effect begun while a flip was under way put back the scale it had found when it ended, so
/// an enemy that turned and struck at once was drawn facing the other way.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class ShippedCharacterFacingTests : IDisposable
{
    private readonly GameGlobals globals = new();
    private readonly HeadlessHost host = new(new WorldSettings { Seed = 3, Log = new Log { Writer = null } });
    private readonly BuiltInContent content;

    public ShippedCharacterFacingTests()
    {
        GameServices.RegisterService<IEventManager>(new QelEventManager());
        GameServices.RegisterService<IGameAnalytics>(new GameAnalytics());
        content = BuiltInContent.Load(host.World, AppContext.BaseDirectory);
    }

    public void Dispose() => globals.Dispose();

    [Fact]
    public void AFlipMadeAsAnEffectBeginsOutlastsTheEffect()
    {
        var templates = content.Archive.LoadAllAssets<CharacterScript>();
        Assert.Contains(templates, t => t is HeroScript);
        Assert.True(templates.Length >= 10, $"{templates.Length} characters");
        host.World.Scenes.CreateScene("Facing");
        var wrong = new List<string>();
        foreach (var template in templates)
        {
            var states = template.Animator.Controller!.States.Where(s => s.Effect != AnimationEffect.None && !s.Final);
            foreach (var state in states)
            {
                foreach (var facing in new[] { -1, 1 })
                {
                    var character = host.World.Instantiate(template);
                    host.StepFrames(2);
                    character.FaceAt(-facing);
                    // The flip as a move or a blow starts it; the effect comes a frame later,
                    // while the flip is still turning the body.
                    character.PivotTransform!.TweenScaleX(facing, CharacterScript.FlipDuration);
                    host.Step();
                    character.Animator.SetTrigger(state.Trigger);
                    host.StepSeconds(2f);

                    var drawn = MathF.Sign(character.Animator.Renderer!.Node.WorldScale.X);
                    if (drawn != facing || character.Facing != facing || character.Animator.IsPlayingOneShot)
                        wrong.Add($"{template.Node.Name} {state.Trigger} turning {facing}: drawn {drawn}, facing {character.Facing}");
                    character.Node.Destroy();
                }
            }
        }
        Assert.Empty(wrong);
    }
}
