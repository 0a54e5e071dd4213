/*
 * Checks when AudioBGController starts, switches and stops tracks in a headless world. Most tests
 * go through Build, which wires the controller, adds its node to a scene and steps once, so the
 * assertions see it already started. The depth test builds its own scene with a GameProgression
 * and a counting audio device, because clip names alone cannot show whether a track was restarted.
 */
using Torvane.Engine;

namespace Torvane.Tests.Presentation;

public sealed class AudioBGControllerTests
{
    /// <summary>
    /// A thousand silent samples at 100 a second last far longer than the few frames a test steps,
    /// so no clip ends during a test.
    /// </summary>
    private static AudioClip Clip(string name) => new() { Name = name, SampleRate = 100, Samples = new float[1000] };

    private static (HeadlessHost host, AudioBGController music, AudioSource? source) Build(bool withSource, params AudioClip[] clips)
    {
        var host = new HeadlessHost(new WorldSettings { Seed = 7 });
        var scene = host.World.Scenes.CreateScene("Dungeon");
        var node = new SceneNode("music");
        var source = withSource ? node.AddComponent<AudioSource>() : null;
        var music = node.AddComponent<AudioBGController>();
        music.BGSource = source;
        music.Clips = clips;
        music.WinMusic = Clip("win");
        music.GameOverMusic = Clip("lose");
        // The node joins the scene only after its fields are set, so the controller finds its
        // source and clips when the step below starts it.
        scene.AddRoot(node);
        host.Step();
        return (host, music, source);
    }

    [Fact]
    public void PlaysOneOfItsTracksFromCreationAndSwitchesAtOnce()
    {
        var tracks = new[] { Clip("a"), Clip("b") };
        var (_, music, source) = Build(true, tracks);
        // Either track may be picked, so the test accepts any of them and not a fixed one.
        Assert.Contains(source!.Clip, tracks);
        Assert.True(source.IsPlaying);

        music.PlayWin();
        Assert.Equal("win", source.Clip!.Name);
        Assert.True(source.IsPlaying);
        music.PlayLose();
        Assert.Equal("lose", source.Clip!.Name);
    }

    [Fact]
    public void WithoutAPlayerItSwitchesItselfOff()
    {
        var (_, music, _) = Build(false, Clip("a"));
        Assert.False(music.Node.ActiveSelf);
    }

    [Fact]
    public void WithNoTracksItPlaysNothing()
    {
        var (_, music, source) = Build(true);
        Assert.Null(source!.Clip);
        Assert.False(source.IsPlaying);
        music.PlayRandom();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DestroyingItStopsTheMusic()
    {
        var (host, music, source) = Build(true, Clip("a"));
        music.Node.Destroy();
        // The step lets the world carry out the destruction before the source is checked.
        host.Step();
        Assert.False(source!.IsPlaying);
    }

    [Fact]
    public void FollowingTheDepthsEachRoomPlaysItsDepthsTrackAndAPlayingTrackIsNotRestarted()
    {
        var crypt = new DepthConfig { Music = Clip("crypt") };
        var halls = new DepthConfig { Music = Clip("halls") };
        FieldConfig Room(DepthConfig? depth) => new() { Depth = depth };
        var host = new HeadlessHost(new WorldSettings { Seed = 7 });
        var device = new CountingDevice();
        host.World.Audio.Device = device;
        var scene = host.World.Scenes.CreateScene("Dungeon");
        var run = new SceneNode("run").AddComponent<GameProgression>();
        // Levels 0 and 1 share the crypt track and level 2 has halls; level 3 has no depth, so its
        // music falls back to Clips, which holds only "random".
        run.LevelProgression = [Room(crypt), Room(crypt), Room(halls), Room(null)];
        scene.AddRoot(run.Node);
        var node = new SceneNode("music");
        var source = node.AddComponent<AudioSource>();
        var music = node.AddComponent<AudioBGController>();
        (music.BGSource, music.Clips, music.WinMusic, music.FollowDepth) = (source, [Clip("random")], Clip("win"), true);
        scene.AddRoot(node);
        host.Step();

        var heard = new List<string> { source.Clip!.Name };
        void Next(int level)
        {
            run.CurrentLevel = level;
            music.PlayRoomMusic(); // what the next-room button also asks for
            heard.Add(source.Clip!.Name);
        }
        Next(1);
        // The win track replaces crypt and counts as a start, but is not added to heard, since
        // only Next records names.
        music.PlayWin();
        Next(2);
        // Asking for the same room twice must leave halls playing: heard gains a second "halls"
        // while Starts stays the same.
        Next(2);
        Next(3);

        Assert.Equal(["crypt", "crypt", "halls", "halls", "random"], heard);
        // crypt once, win, halls once, random once: a depth's track runs on from room to room.
        Assert.Equal(4, device.Starts);
    }

    private sealed class CountingDevice : IAudioDevice
    {
        public int Starts;
        private readonly HashSet<int> playing = new();

        /// <summary>
        /// The running count doubles as the voice number, so voices are numbered from 1 and none is
        /// reused. A voice plays until Stop is called, as nothing here ends it by itself.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop)
        {
            playing.Add(++Starts);
            return Starts;
        }

        public void Stop(int voice) => playing.Remove(voice);

        public bool IsPlaying(int voice) => playing.Contains(voice);
    }
}
