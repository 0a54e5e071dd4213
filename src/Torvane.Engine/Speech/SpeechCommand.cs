using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Torvane.Engine;

/// <summary>
/// Reads text aloud with a speech program of the system: <c>spd-say</c> (or <c>espeak-ng</c>,
/// <c>espeak</c>) on Linux, <c>say</c> on macOS, Windows PowerShell's speech synthesizer on
/// Windows (<see cref="ForThisSystem"/> finds the first there is).
/// <para>Run safely: the program is a fixed name looked up once in the absolute directories of
/// PATH and started by its full path, with a fixed argument list and no shell; the text is
/// never part of a command line, it is written to the program's standard input. Starting the
/// program and writing to it happen on a worker thread, so <see cref="Speak"/> never waits;
/// a new text stops the program reading the last one (and, for spd-say, cancels what the speech
/// service still holds).</para>
/// </summary>
public sealed class SpeechCommand : ISpeech, IDisposable
{
    /// <summary>Longest text read, in characters; the rest is dropped.</summary>
    public const int MaxText = 8000;

    /// <summary>What <see cref="ForThisSystem"/> says when it finds nothing on Linux.</summary>
    public const string NoneOnLinux = "No speech command found (spd-say, espeak-ng or espeak).";

    // Windows PowerShell reads the text from its standard input: the script is fixed.
    private const string WindowsScript =
        "Add-Type -AssemblyName System.Speech; $voice = New-Object System.Speech.Synthesis.SpeechSynthesizer; " +
        "$voice.Speak([Console]::In.ReadToEnd())";

    private readonly string executable;
    private readonly string[] arguments;
    private readonly string[]? cancelArguments;
    private readonly Log log;
    private readonly object gate = new();
    private string? pending;
    private bool stopPending;
    private bool working;
    private bool disposed;
    private bool failureReported;
    private Process? current;

    /// <summary>A speech command that runs <paramref name="executable"/> (a full path) with
    /// <paramref name="arguments"/> and writes the text to its standard input; before each new
    /// text it runs the executable with <paramref name="cancelArguments"/>, when given.</summary>
    public SpeechCommand(string executable, IReadOnlyList<string> arguments, IReadOnlyList<string>? cancelArguments = null, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(executable);
        ArgumentNullException.ThrowIfNull(arguments);
        if (!Path.IsPathFullyQualified(executable))
            throw new ArgumentException($"'{executable}' is not a full path: a speech command runs a program found once, by its path.", nameof(executable));
        this.executable = executable;
        this.arguments = [.. arguments];
        this.cancelArguments = cancelArguments is null ? null : [.. cancelArguments];
        this.log = log ?? Log.Shared;
    }

    public bool IsAvailable => true;

    public string Description => Path.GetFileNameWithoutExtension(executable);

    /// <summary>The program this command runs, by its full path.</summary>
    public string Executable => executable;

    /// <summary>Raised on the worker thread once a program has been started for a text (tests wait on it).</summary>
    public event Action<Process>? Started;

    /// <summary>The speech program of this system, or a silent speech that says none was found.</summary>
    /// <param name="path">The directories to search, as PATH writes them; the process's PATH when null.</param>
    public static ISpeech ForThisSystem(Log? log = null, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        if (OperatingSystem.IsWindows())
        {
            return Find("powershell", path) is { } powershell
                ? new SpeechCommand(powershell, ["-NoProfile", "-NonInteractive", "-Command", WindowsScript], null, log)
                : Speech.Unavailable("No speech command found (Windows PowerShell).");
        }
        if (OperatingSystem.IsMacOS())
        {
            return Find("say", path) is { } say
                ? new SpeechCommand(say, [], null, log)
                : Speech.Unavailable("No speech command found (say).");
        }
        if (Find("spd-say", path) is { } spd)
            return new SpeechCommand(spd, ["-e"], ["-C"], log);
        foreach (var name in (string[])["espeak-ng", "espeak"])
        {
            if (Find(name, path) is { } espeak)
                return new SpeechCommand(espeak, ["--stdin"], null, log);
        }
        return Speech.Unavailable(NoneOnLinux);
    }

    /// <summary>The full path of the program <paramref name="name"/> in the first absolute
    /// directory of <paramref name="path"/> that holds it (with ".exe" on Windows), or null.
    /// Relative entries (".", an empty one) are passed over: they would make the working
    /// directory decide what runs.</summary>
    public static string? Find(string name, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(path);
        var file = OperatingSystem.IsWindows() && !name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase) ? name + ".exe" : name;
        foreach (var directory in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Path.IsPathFullyQualified(directory))
                continue;
            var candidate = Path.Combine(directory, file);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || IsExecutable(candidate)))
                    return candidate;
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // An unreadable directory holds nothing we can run.
            }
        }
        return null;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool IsExecutable(string file) =>
        (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;

    public void Speak(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
        {
            if (disposed)
                return;
            pending = Clean(text);
            stopPending = false;
            Schedule();
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            if (disposed)
                return;
            pending = null;
            stopPending = true;
            Schedule();
        }
    }

    /// <summary>Stops the program reading, if any; later texts are not read.</summary>
    public void Dispose()
    {
        Process? running;
        lock (gate)
        {
            disposed = true;
            pending = null;
            running = current;
            current = null;
        }
        End(running);
    }

    private void Schedule()
    {
        if (working)
            return;
        working = true;
        ThreadPool.UnsafeQueueUserWorkItem(_ => Work(), null);
    }

    private void Work()
    {
        while (true)
        {
            string? text;
            bool stop;
            Process? previous;
            lock (gate)
            {
                text = pending;
                stop = stopPending;
                pending = null;
                stopPending = false;
                if (text is null && !stop || disposed)
                {
                    working = false;
                    return;
                }
                previous = current;
                current = null;
            }
            End(previous);
            if (cancelArguments is not null)
                Run(cancelArguments, null, keep: false);
            if (text is not null && Run(arguments, text, keep: true) is { } started)
            {
                lock (gate)
                {
                    if (disposed)
                        End(started);
                    else
                        current = started;
                }
            }
        }
    }

    private Process? Run(string[] args, string? text, bool keep)
    {
        var info = new ProcessStartInfo(executable)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        foreach (var argument in args)
            info.ArgumentList.Add(argument);
        Process? process = null;
        try
        {
            process = Process.Start(info);
            if (process is null)
                return null;
            // What it prints is of no use here, but it must not fill a pipe nobody reads.
            process.OutputDataReceived += Ignore;
            process.ErrorDataReceived += Ignore;
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (text is not null)
                process.StandardInput.Write(text);
            process.StandardInput.Close();
            if (!keep)
            {
                process.WaitForExit(1000);
                End(process);
                return null;
            }
            Started?.Invoke(process);
            return process;
        }
        catch (Exception exception) when (exception is Win32Exception or IOException or InvalidOperationException)
        {
            End(process);
            if (!failureReported)
            {
                failureReported = true;
                log.Warning($"The speech command '{executable}' could not read the text aloud: {exception.Message}");
            }
            return null;
        }
    }

    private static void Ignore(object sender, DataReceivedEventArgs e)
    {
    }

    private static void End(Process? process)
    {
        if (process is null)
            return;
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        catch (Exception exception) when (exception is InvalidOperationException or Win32Exception or NotSupportedException)
        {
            // It ended on its own meanwhile.
        }
        process.Dispose();
    }

    // Control characters other than line breaks and tabs are not text a voice reads.
    private static string Clean(string text)
    {
        var length = Math.Min(text.Length, MaxText);
        var clean = new StringBuilder(length + 1);
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            clean.Append(char.IsControl(c) && c is not ('\n' or '\t') ? ' ' : c);
        }
        return clean.Append('\n').ToString();
    }
}
