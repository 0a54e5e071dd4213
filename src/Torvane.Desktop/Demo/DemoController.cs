/*
 * Keeps the hero's tile as its own state and writes the node's position from it, without reading
 * the position back. DemoScene.Build fills the public fields, which have to be set before OnStart
 * adds the button's handler. OnUpdate then handles the keys and OnPress the button, until
 * OnDestroyed takes the handler off again.
 */
using System.Numerics;
using Torvane.Engine;

namespace Torvane.Desktop.Demo;

/// <summary>The demo's behaviour: arrow keys or WASD step the hero one tile within the room;
/// the button counts its presses and plays a click.</summary>
public sealed class DemoController : SceneComponent
{
    public SceneNode? Hero;
    public Button? Button;
    public Label? Status;

    private AudioSource? audio;
    private AudioClip? click;
    private int presses;
    /// <summary>
    /// The first step counts from here, not from the node, so a start tile that differs from the
    /// hero's place makes him jump.
    /// </summary>
    private Vector2Int tile = new(4, 2);
    /// <summary>
    /// Kept so that OnDestroyed removes the very delegate that was added; null until OnStart has
    /// run.
    /// </summary>
    private Action? onPress;

    protected override void OnStart()
    {
        audio = Node.AddComponent<AudioSource>();
        click = MakeClick();
        onPress = OnPress;
        Button?.AddPressHandler(onPress);
    }

    protected override void OnUpdate()
    {
        if (World is not { } world || Hero is null)
            return;
        var input = world.Input;
        var step = default(Vector2Int);
        // The first match wins, so Up with Right steps up and there are no diagonals.
        if (input.IsKeyDown(Key.Up) || input.IsKeyDown(Key.W))
            step = new Vector2Int(0, 1);
        else if (input.IsKeyDown(Key.Down) || input.IsKeyDown(Key.S))
            step = new Vector2Int(0, -1);
        else if (input.IsKeyDown(Key.Left) || input.IsKeyDown(Key.A))
            step = new Vector2Int(-1, 0);
        else if (input.IsKeyDown(Key.Right) || input.IsKeyDown(Key.D))
            step = new Vector2Int(1, 0);
        if (step == default)
            return;
        // The limits are the 9 × 19 floor; a step right at x = 8 stays there but still turns the
        // hero.
        tile = new Vector2Int(Math.Clamp(tile.x + step.x, 0, 8), Math.Clamp(tile.y + step.y, 0, 18));
        Hero.LocalPosition = DemoScene.TileToWorld(tile.x, tile.y);
        if (step.x != 0)
        {
            // Abs keeps a second step left from flipping back: 1.2 becomes -1.2 and stays so.
            var scale = Hero.LocalScale;
            Hero.LocalScale = new Vector3(MathF.Abs(scale.X) * step.x, scale.Y, scale.Z);
        }
    }

    protected override void OnDestroyed()
    {
        if (onPress is not null)
            Button?.RemovePressHandler(onPress);
    }

    private void OnPress()
    {
        presses++;
        if (Status is not null)
            Status.Text = $"Pressed <b>{presses}</b> time{(presses == 1 ? "" : "s")}.";
        if (click is not null)
            audio?.PlayOneShot(click);
    }

    private static AudioClip MakeClick()
    {
        const int rate = 22050;
        // Integer division gives 1102 samples, about 50 ms.
        var samples = new float[rate / 20];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // At the last sample the decay is near exp(-3), about 5 % of the start, so the sound
            // ends without a hard cut.
            samples[i] = MathF.Sin(2f * MathF.PI * 880f * t) * MathF.Exp(-t * 60f) * 0.5f;
        }
        return new AudioClip("Click", samples, rate);
    }
}
