using Torvane.Engine;

namespace Torvane.Tests.Presentation;

public sealed class AudioBGControllerTests
{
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
        scene.AddRoot(node);
        host.Step();
        return (host, music, source);
    }

    [Fact]
    public void PlaysOneOfItsTracksFromCreationAndSwitchesAtOnce()
    {
        var tracks = new[] { Clip("a"), Clip("b") };
        var (_, music, source) = Build(true, tracks);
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
        host.Step();
        Assert.False(source!.IsPlaying);
    }
}
