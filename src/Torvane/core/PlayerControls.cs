using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Puts the player's settings into the world as they change, and plays the keys that work on
/// every screen. It lives for the whole session (the start scene keeps it alive):
/// <list type="bullet">
/// <item>the music and effects volumes and the mute (M mutes and unmutes); the music plays at
/// <see cref="PausedMusic"/> of its volume while the game is paused;</item>
/// <item>the window mode: the fullscreen setting and the window follow each other, so F11 and
/// Alt+Enter, which the window takes, change the setting too;</item>
/// <item>reduced motion;</item>
/// <item>large text (<see cref="LargeText"/>);</item>
/// <item>the screens' navigation keys follow the key bindings (the arrows navigate as well unless
/// bound to something else).</item>
/// </list>
/// </summary>
public sealed class PlayerControls : SceneComponent
{
    /// <summary>Share of the music's volume it keeps while the game is paused.</summary>
    public const float PausedMusic = 0.4f;

    private GameSettings settings = null!;
    private IGameWindow? window;
    private float musicApplied = -1f;

    /// <summary>Starts the controls for <paramref name="world"/>, kept alive across scenes.</summary>
    public static PlayerControls Start(GameWorld world)
    {
        var node = new SceneNode(nameof(PlayerControls));
        var controls = node.AddComponent<PlayerControls>();
        world.Place(node);
        world.Scenes.KeepAlive(node);
        return controls;
    }

    protected override void OnCreate()
    {
        var world = World!;
        settings = GameSettings.Of(world);
        settings.Changed += OnSettingChanged;
        window = world.Window;
        window.FullscreenChanged += OnWindowFullscreen;
        ApplyVolumes();
        window.SetFullscreen(settings.Fullscreen.Value);
        world.ReducedMotion = settings.ReducedMotion.Value;
        ApplyTextSize();
        ApplyNavigationKeys();
    }

    protected override void OnUpdate()
    {
        var world = World!;
        if (!world.UI.CapturingKeys && world.Input.Raw.IsKeyDown(KeyBindings.MuteKey))
            settings.Muted.Value = !settings.Muted.Value;
        var music = MusicVolume();
        if (music != musicApplied)
        {
            musicApplied = music;
            world.Audio.SetChannelVolume(AudioChannel.Music, music);
        }
    }

    protected override void OnDestroyed()
    {
        if (settings is not null)
            settings.Changed -= OnSettingChanged;
        if (window is not null)
            window.FullscreenChanged -= OnWindowFullscreen;
    }

    private void OnSettingChanged(Setting setting)
    {
        var world = World!;
        if (setting == settings.MusicVolume || setting == settings.EffectsVolume || setting == settings.Muted)
            ApplyVolumes();
        else if (setting == settings.Fullscreen)
            world.Window.SetFullscreen(settings.Fullscreen.Value);
        else if (setting == settings.ReducedMotion)
            world.ReducedMotion = settings.ReducedMotion.Value;
        else if (setting == settings.LargeText)
            ApplyTextSize();
        else if (setting is Setting<Key>)
            ApplyNavigationKeys();
    }

    private void OnWindowFullscreen(bool fullscreen) => settings.Fullscreen.Value = fullscreen;

    private float MusicVolume() =>
        settings.Muted.Value ? 0f : settings.MusicVolume.Value / 100f * (World!.IsPaused ? PausedMusic : 1f);

    private void ApplyVolumes()
    {
        var audio = World!.Audio;
        musicApplied = MusicVolume();
        audio.SetChannelVolume(AudioChannel.Music, musicApplied);
        audio.SetChannelVolume(AudioChannel.Effects, settings.Muted.Value ? 0f : settings.EffectsVolume.Value / 100f);
    }

    private void ApplyTextSize()
    {
        var large = settings.LargeText.Value;
        World!.UI.SetTextSize(large ? LargeText.Scale : 1f, large ? LargeText.MinimumSize : 0f);
    }

    private void ApplyNavigationKeys()
    {
        var keys = World!.UI.NavigationKeys;
        var bindings = settings.Bindings;
        keys.Set(UICommand.Up, Keys(bindings, GameAction.SlideUp, Key.Up));
        keys.Set(UICommand.Left, Keys(bindings, GameAction.SlideLeft, Key.Left));
        keys.Set(UICommand.Down, Keys(bindings, GameAction.SlideDown, Key.Down));
        keys.Set(UICommand.Right, Keys(bindings, GameAction.SlideRight, Key.Right));
        keys.Set(UICommand.Submit, Keys(bindings, GameAction.Confirm, Key.Enter));
        keys.Set(UICommand.Cancel, Keys(bindings, GameAction.Back, Key.Escape));
        keys.Set(UICommand.Next, bindings.ActionOf(Key.Tab) is null ? Key.Tab : Key.None);
    }

    // The action's own keys, and the usual key of the command unless another action has it.
    private static Key[] Keys(KeyBindings bindings, GameAction action, Key usual)
    {
        var other = bindings.ActionOf(usual);
        return [bindings[action], KeyBindings.FixedKey(action), other is null || other == action ? usual : Key.None];
    }
}
