/*
 * Checks that PlayerControls keeps the world in step with the player's settings: channel volumes,
 * mute, fullscreen, reduced motion and the keys that move the focus. The constructor sets the
 * volumes before it calls Start, then steps one frame, so the tests begin with the settings
 * applied. Each test changes one side, by a setting, a key or the window, and reads the other.
 */
using System.Numerics;
using Torvane.Engine;

namespace Torvane.Tests.Core;

public sealed class PlayerControlsTests
{
    private readonly HeadlessHost host = new(new WorldSettings { Log = new Log { Writer = null } });
    private readonly GameSettings settings;
    private readonly HeadlessWindow window;

    public PlayerControlsTests()
    {
        settings = GameSettings.Of(host.World);
        settings.MusicVolume.Value = 60;
        settings.EffectsVolume.Value = 30;
        window = (HeadlessWindow)host.World.Window;
        PlayerControls.Start(host.World);
        host.Step();
    }

    /// <summary>
    /// Settings hold percentages and channels hold fractions, so 60 and 30 are read here as 0.6 and
    /// 0.3.
    /// </summary>
    private (float Music, float Effects) Volumes =>
        (host.World.Audio.GetChannelVolume(AudioChannel.Music), host.World.Audio.GetChannelVolume(AudioChannel.Effects));

    [Fact]
    public void The_volumes_follow_the_settings_m_mutes_and_unmutes_and_the_music_is_softer_while_paused()
    {
        Assert.Equal((0.6f, 0.3f), Volumes);
        settings.EffectsVolume.Value = 90;
        Assert.Equal((0.6f, 0.9f), Volumes);

        host.TapKey(Key.M);
        Assert.True(settings.Muted.Value);
        Assert.Equal((0f, 0f), Volumes);
        host.TapKey(Key.M);
        // Muting silences the channels without touching the stored volumes, so unmuting returns to
        // 0.6 and the 0.9 set meanwhile.
        Assert.Equal((0.6f, 0.9f), Volumes);

        host.World.IsPaused = true;
        // A frame has to pass before the change of pause reaches the music channel, unlike a
        // changed volume setting, which is heard at once.
        host.Step();
        Assert.Equal(0.6f * PlayerControls.PausedMusic, Volumes.Music, 4);
        host.World.IsPaused = false;
        host.Step();
        Assert.Equal(0.6f, Volumes.Music);
    }

    [Fact]
    public void The_window_and_the_fullscreen_setting_follow_each_other()
    {
        settings.Fullscreen.Value = true;
        Assert.True(window.IsFullscreen);
        window.SetFullscreen(false); // what F11 does in the window
        Assert.False(settings.Fullscreen.Value);
        settings.ReducedMotion.Value = true;
        Assert.True(host.World.ReducedMotion);
    }

    [Fact]
    public void The_screens_navigate_with_the_rebound_keys_and_the_arrows_while_no_action_takes_them()
    {
        var scene = host.World.Scenes.CreateScene("Screen");
        var canvas = new SceneNode("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<LayoutRect>();
        var scope = canvas.AddComponent<FocusScope>();
        // Builds a button under the canvas; a greater y lies higher, so Down leads from Top at 100
        // to Bottom at -100.
        Button Add(string name, float y)
        {
            var node = new SceneNode(name);
            var rect = node.AddComponent<LayoutRect>();
            rect.SizeDelta = new Vector2(100f, 40f);
            rect.AnchoredPosition = new Vector2(0f, y);
            var button = node.AddComponent<Button>();
            node.SetParent(canvas);
            return button;
        }
        var top = Add("Top", 100f);
        var bottom = Add("Bottom", -100f);
        scene.AddRoot(canvas);
        host.Step();
        // The scope focuses the upper button by itself, before a key is pressed.
        Assert.Same(top, scope.Focused);

        Assert.True(settings.Bindings.TryRebind(GameAction.SlideDown, Key.K, out _));
        host.TapKey(Key.K);
        Assert.Same(bottom, scope.Focused);
        host.TapKey(Key.Up);
        Assert.Same(top, scope.Focused);
        host.TapKey(Key.Down); // the arrow still navigates: no action has it now
        Assert.Same(bottom, scope.Focused);

        Assert.True(settings.Bindings.TryRebind(GameAction.Pause, Key.Down, out _));
        // The focus goes back to Top first, because from Bottom, the last button, a Down that does
        // nothing would prove nothing.
        host.TapKey(Key.Up);
        host.TapKey(Key.Down); // now the pause's key: it no longer moves the focus
        Assert.Same(top, scope.Focused);
    }
}
