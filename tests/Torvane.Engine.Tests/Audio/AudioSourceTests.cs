/*
 * Checks AudioSource playback in a headless world, both without a device and with a FakeDevice.
 * Without a device, or after one fails, a clip counts as playing until its length has passed on
 * the game clock. With a device, the source passes on plays, stops and volumes and asks the device
 * whether the voice still sounds. The constructor gives each test a placed node with one source, a
 * half-second clip and a captured log.
 */
namespace Torvane.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private readonly Log log = new() { Writer = null };
    private readonly IReadOnlyList<LogEntry> captured;
    private readonly HeadlessHost host;
    private readonly SceneNode node;
    private readonly AudioSource source;
    private readonly AudioClip walk = AudioClip.Silence("walk", 0.5f);

    public AudioSourceTests()
    {
        // Capture starts before the host is built with this log, so entries from its setup are
        // seen too.
        captured = log.StartCapture();
        host = new HeadlessHost(new WorldSettings { Log = log });
        node = new SceneNode("hero");
        source = node.AddComponent<AudioSource>();
        host.World.Place(node);
    }

    [Fact]
    public void WithoutADeviceAClipPlaysSilentlyForItsLengthOnTheGameClock()
    {
        Assert.Equal(0.5f, walk.Length);
        source.Clip = walk;
        source.Play();
        Assert.True(source.IsPlaying);
        // At half speed 0.9 s is 0.45 s of game time, short of the clip's 0.5 s. The next 0.2 s
        // brings it to 0.55 s and ends it.
        host.World.Time.TimeScale = 0.5f;
        host.StepSeconds(0.9f);
        Assert.True(source.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.False(source.IsPlaying);

        // Three more plays without a device follow, yet the log must hold the one warning from the
        // first.
        source.Play();
        source.PlayOneShot(AudioClip.Silence("die", 2f));
        source.Play();
        Assert.Equal(AudioSystem.NoDeviceWarning, Assert.Single(captured).Message);
    }

    [Fact]
    public void LoopingPlaysUntilStoppedAndLoopIsReadAsTheClipStarts()
    {
        source.Clip = walk;
        source.Loop = true;
        source.Play();
        host.StepSeconds(3f);
        // Clearing Loop does not end the running play, because the flag was read when it started.
        // The next Play reads the new value and ends after 0.5 s.
        source.Loop = false;
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        host.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void NothingPlaysWithoutAClipOrOnAHiddenNodeAndHidingStops()
    {
        source.Play();
        Assert.False(source.IsPlaying);
        // A one-shot sounds beside the source's own clip and does not count towards IsPlaying.
        source.PlayOneShot(walk);
        Assert.False(source.IsPlaying);

        source.Clip = walk;
        source.Play();
        node.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DeviceReceivesPlaysAndStopsWithVolumesAndDecidesIsPlaying()
    {
        var device = new FakeDevice();
        host.World.Audio.Device = device;
        host.World.Audio.Volume = 0.5f;
        source.Volume = 0.8f;
        source.Clip = walk;

        source.Play();
        source.PlayOneShot(walk, 0.5f);
        // The volume sent is the world's times the source's, 0.5 × 0.8 = 0.4, and the one-shot's
        // own 0.5 halves that to 0.2.
        Assert.Equal([("play", walk, 0.4f, false), ("play", walk, 0.2f, false)], device.Calls);
        Assert.True(source.IsPlaying);

        host.StepSeconds(2f); // the device, not the clock, says when a voice has ended
        Assert.True(source.IsPlaying);
        // Voice 0 belongs to the first Play and voice 1 to the one-shot. Removing 0 ends the
        // source's clip although the one-shot is still going.
        device.Playing.Remove(0);
        Assert.False(source.IsPlaying);

        source.Volume = 2f;
        source.Loop = true;
        source.Play();
        // The source's volume of 2 is limited to 1 before the world's 0.5 is applied; the plain
        // product would be 1.
        Assert.Equal(("play", walk, 0.5f, true), device.Calls[^1]);
        node.Destroy();
        host.Step();
        // One stop comes before the third play, and destroying the node sends two more, so no
        // voice is left in the device, not even the looping one.
        Assert.Equal(
            ["play", "play", "stop", "play", "stop", "stop"],
            device.Calls.Select(c => c.What));
        Assert.Empty(device.Playing);
        Assert.Empty(captured);
    }

    [Fact]
    public void FailingDeviceIsLoggedAndTheSourceFallsBackToTheClock()
    {
        // Play throws on this device. The error is logged and not passed on, and the clip is timed
        // by the clock: 0.6 s is past its 0.5 s.
        host.World.Audio.Device = new FakeDevice { Fail = true };
        source.Clip = walk;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Contains(captured, e => e.Level == LogLevel.Error);
        host.StepSeconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_channel_s_volume_reaches_its_playing_voice_at_once_and_the_next_one_shots_but_not_the_other_channel()
    {
        var device = new FakeDevice();
        var audio = host.World.Audio;
        audio.Device = device;
        var musicNode = new SceneNode("music");
        var music = musicNode.AddComponent<AudioSource>();
        music.Channel = AudioChannel.Music;
        music.Volume = 0.5f;
        music.Loop = true;
        music.Clip = walk;
        host.World.Place(musicNode);
        source.Clip = walk;
        music.Play();
        source.Play();

        audio.SetChannelVolume(AudioChannel.Music, 0.4f);
        source.PlayOneShot(walk);
        audio.SetChannelVolume(AudioChannel.Effects, 0f);
        source.PlayOneShot(walk);

        // The music voice gets 0.5 × 0.4 = 0.2. Setting Effects to 0 sends only one volume call,
        // to the source's clip: the one-shot already sounding keeps its volume, and the next one
        // starts at 0.
        Assert.Equal([("play", 0.5f), ("play", 1f), ("volume", 0.2f), ("play", 1f), ("volume", 0f), ("play", 0f)],
            device.Calls.Select(c => (c.What, c.Volume)));
        // Hiding the node stops its voice, so the later channel change must reach nothing. Skip(6)
        // passes over the calls checked above.
        musicNode.SetActive(false);
        audio.SetChannelVolume(AudioChannel.Music, 1f);
        Assert.DoesNotContain(device.Calls.Skip(6), c => c.What == "volume");
    }

    /// <summary>
    /// Records the calls in order and hands out voice numbers from 0 upwards. A voice never ends by
    /// itself: a test takes it out of Playing to act out the end of a clip.
    /// </summary>
    private sealed class FakeDevice : IAudioDevice
    {
        public readonly List<(string What, AudioClip? Clip, float Volume, bool Loop)> Calls = new();
        public readonly HashSet<int> Playing = new();
        public bool Fail;
        private int next;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            if (Fail)
                throw new InvalidOperationException("device lost");
            Calls.Add(("play", clip, volume, loop));
            Playing.Add(next);
            return next++;
        }

        /// <summary>
        /// A stop is recorded even for a voice that has already ended, so the call list shows each
        /// request made.
        /// </summary>
        public void Stop(int voice)
        {
            Calls.Add(("stop", null, 0f, false));
            Playing.Remove(voice);
        }

        public bool IsPlaying(int voice) => Playing.Contains(voice);

        public void SetVolume(int voice, float volume) => Calls.Add(("volume", null, volume, false));
    }
}
