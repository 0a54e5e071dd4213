/*
 * Tests how a speech program is found on the PATH, how it is given its text, and how it is stopped
 * when a new text comes or the command is disposed. FakeVoice writes a shell script to act as the
 * program; Speak starts it, and Logged reads back what it received. As the script runs in a
 * process of its own, results are awaited with Until and not read straight after the call. On
 * Windows, which cannot run the script, the tests return without checking anything.
 */
using System.Diagnostics;
using Torvane.Engine;

namespace Torvane.Engine.Tests.Speech;

/// <summary>
/// The system speech command, run against a stand-in program (a shell script that writes down its
/// arguments and what it reads) on a PATH made for the test.
/// </summary>
public sealed class SpeechCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("torvane-speech-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A program called <paramref name="name"/> that records its arguments and its input,
    /// then stays until killed (as a voice reading a long text does).</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string FakeVoice(string name, string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, name);
        // The log lies in the test's folder and not beside the script, so Logged finds it by name
        // wherever the program was put.
        var log = Path.Combine(folder, name + ".log");
        // Arguments are logged as "arg:" lines and input as "text:" lines, so a text passed the
        // wrong way would show. "end" is written only once the input has been closed, and exec
        // turns the shell itself into the sleep, so killing that one process id stops it.
        File.WriteAllText(path, "#!/bin/sh\n" +
            $"for a in \"$@\"; do printf 'arg:%s\\n' \"$a\" >> '{log}'; done\n" +
            $"cat | sed 's/^/text:/' >> '{log}'\n" +
            $"echo end >> '{log}'\n" +
            "exec sleep 30\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// A script that has not written yet has no log, which counts as empty so that polling can go
    /// on.
    /// </summary>
    private string[] Logged(string name) => File.Exists(Path.Combine(folder, name + ".log")) ? File.ReadAllLines(Path.Combine(folder, name + ".log")) : [];

    /// <summary>
    /// Polls every 10 ms and gives up with false after the time allowed, so the caller's assertion
    /// fails and the test does not hang.
    /// </summary>
    private static bool Until(Func<bool> condition, int milliseconds = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > milliseconds)
                return false;
            Thread.Sleep(10);
        }
        return true;
    }

    [Fact]
    public void OnLinuxSpdSayIsFoundInTheFirstAbsoluteDirectoryAndRelativeEntriesArePassedOver()
    {
        if (OperatingSystem.IsWindows() || !OperatingSystem.IsLinux())
            return;
        var here = Path.Combine(folder, "here");
        FakeVoice("spd-say", here);
        var bin = Path.Combine(folder, "bin");
        var espeak = FakeVoice("espeak-ng", bin);
        // This path does lead to the folder that holds spd-say, so only its being relative can
        // rule it out.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, here);

        // A relative entry that holds spd-say does not count; espeak-ng, in an absolute one, does.
        var found = SpeechCommand.ForThisSystem(path: relative + Path.PathSeparator + "" + Path.PathSeparator + bin);
        Assert.Equal(espeak, Assert.IsType<SpeechCommand>(found).Executable);

        // spd-say comes before the espeaks wherever it stands on the PATH.
        var preferred = SpeechCommand.ForThisSystem(path: bin + Path.PathSeparator + here);
        Assert.Equal(Path.Combine(here, "spd-say"), Assert.IsType<SpeechCommand>(preferred).Executable);
        // With no program to be found the result is still an object, one that says it is
        // unavailable and describes why.
        var none = SpeechCommand.ForThisSystem(path: Path.Combine(folder, "nowhere"));
        Assert.False(none.IsAvailable);
        Assert.Equal(SpeechCommand.NoneOnLinux, none.Description);
    }

    [Fact]
    public void TheTextGoesInAsDataNeverAsACommandAndSpeakReturnsAtOnce()
    {
        if (OperatingSystem.IsWindows())
            return;
        var voice = FakeVoice("voice", Path.Combine(folder, "bin"));
        using var speech = new SpeechCommand(voice, ["--fixed", "argument"]);
        var started = 0;
        // Started may be raised on another thread, hence the interlocked count and the wait for it
        // at the end.
        speech.Started += _ => Interlocked.Increment(ref started);
        // Begins like an option and holds substitutions, quotes, a pipe and a line break, each of
        // which would come out changed if a shell or an option parser saw the text.
        const string hostile = "-rf $(touch pwned); `touch pwned2` \"quoted\" 'single' | rm\nsecond line";

        var clock = Stopwatch.StartNew();
        speech.Speak(hostile);
        // Taken before the waiting below, so it measures Speak alone. The script sleeps for 30
        // seconds, so a Speak that waited for it would be far over the limit.
        var returnedIn = clock.ElapsedMilliseconds;

        Assert.True(Until(() => Logged("voice").Contains("end")), string.Join("\n", Logged("voice")));
        Assert.True(returnedIn < 50, $"Speak took {returnedIn} ms");
        Assert.Equal(["arg:--fixed", "arg:argument", "text:-rf $(touch pwned); `touch pwned2` \"quoted\" 'single' | rm", "text:second line", "end"],
            Logged("voice"));
        Assert.False(File.Exists(Path.Combine(folder, "pwned")));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        Assert.True(Until(() => Volatile.Read(ref started) == 1));
    }

    [Fact]
    public void ANewTextStopsTheVoiceReadingTheLastOne()
    {
        if (OperatingSystem.IsWindows())
            return;
        var voice = FakeVoice("voice", Path.Combine(folder, "bin"));
        // Not in a using statement, because disposing is itself a step of this test.
        var speech = new SpeechCommand(voice, []);
        var processes = new List<Process>();
        speech.Started += p => { lock (processes) processes.Add(p); };

        speech.Speak("first");
        Assert.True(Until(() => { lock (processes) return processes.Count == 1; }));
        // The id is kept so that the system can be asked about the process, whatever becomes of
        // the Process object.
        var first = processes[0].Id;
        speech.Speak("second");
        Assert.True(Until(() => { lock (processes) return processes.Count == 2; }));

        Assert.True(Until(() => !IsRunning(first)), "the first voice is still reading");
        var second = processes[1].Id;
        speech.Dispose();
        Assert.True(Until(() => !IsRunning(second)), "disposing left the voice reading");
        Assert.Equal(["text:first", "end", "text:second", "end"], Logged("voice"));
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, which here is the
    /// expected answer for a voice that has stopped and been cleared away.
    /// </summary>
    private static bool IsRunning(int id)
    {
        try
        {
            using var process = Process.GetProcessById(id);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
