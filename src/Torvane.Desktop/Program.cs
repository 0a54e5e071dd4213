using Torvane;
using Torvane.Backend.Raylib;
using Torvane.Desktop;
using Torvane.Autoplay;
using Torvane.Desktop.Scripting;
using Torvane.Engine;

// Composition root: reads the command line and any input script, creates the world, picks the
// desktop window as its host, makes the first scene loadable and loads it.

WindowsConsole.AttachToParent();
DesktopOptions options;
InputScript? script;
try
{
    options = DesktopOptions.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(DesktopOptions.UsageFor(ProgramName.Current));
        return 0;
    }
    if (options.Version)
    {
        Console.WriteLine($"Torvane {BuildInfo.Version}");
        return 0;
    }
    script = options.InputScriptPath is { } scriptPath ? InputScript.Load(scriptPath) : null;
}
catch (InputScriptException exception)
{
    Console.Error.WriteLine($"Bad input script: {exception.Message}");
    return 2;
}
catch (FormatException exception)
{
    Console.Error.WriteLine(exception.Message);
    Console.Error.WriteLine(DesktopOptions.UsageFor(ProgramName.Current));
    return 2;
}
Replay? watch = null;
try
{
    watch = options.Replay is { } replayArgument ? Replay.Load(replayArgument) : null;
}
catch (FormatException exception)
{
    Console.Error.WriteLine($"--replay: {exception.Message}.");
    return 2;
}
if (options.VerifyReplay is { } verify)
    return ReplayCommand.Verify(verify, Console.Out);
if (options.Autoplay)
{
    return AutoplayCommand.Run(new AutoplayOptions(options.Seed ?? 1, options.Runs, options.CheckForecast, options.Speed ?? GameSpeed.Normal,
        options.Difficulty ?? Torvane.Difficulty.Normal, UserDataPaths.Combine(AutoplayOptions.RecordFolder)), Console.Out);
}

// The runtime reads the last start's record and compiles ahead on a worker of its own.
_ = Task.Run(() => StartupProfile.Begin(options.Demo ? "Demo" : options.Scene));
var development = options.Development || BuildInfo.IsDebug;
// The data directory's files and the content are read on workers; the world gets them on this
// thread. The settings come first: the window opens in the mode they ask for.
var log = Log.Shared;
var userData = UserData.Open(log);
var world = new GameWorld(new WorldSettings { Log = log, IsDevelopmentBuild = development, Seed = options.Seed, Version = BuildInfo.Version });
// Without its content the world has failed and shows its fault screen instead of a first scene.
var startScene = StartScene.Begin(world, options);
userData.Result.Connect(world);
if (options.Speed is { } speed)
    Torvane.GameSettings.Of(world).Speed.OverrideForSession(speed);
if (options.Difficulty is { } difficulty)
    Torvane.GameSettings.Of(world).Difficulty.OverrideForSession(difficulty);
// A replay to watch plays as soon as the menu is up.
RunArchive.Of(world).PendingWatch = watch;
var player = script is null ? null : HostSetup.Player(script, world);
// The board is read aloud by the system's speech program, where it has one.
var speech = SpeechCommand.ForThisSystem(log);
Speech.Current = speech;
using var host = new RaylibHost(world, HostSetup.Create(options, world, development, player));
string? unknownScene = null;
var exitCode = host.Run(w =>
{
    if (startScene.Choose() is not { } first)
        return;
    if (w.Scenes.IsRegistered(first))
        w.Scenes.LoadScene(first);
    else
    {
        unknownScene = first;
        w.Quit();
    }
}, startScene.Loading);
(speech as IDisposable)?.Dispose();
// The last turn's save may still be on its way to the disk.
RunArchive.Of(world).Flush();
if (unknownScene is not null)
{
    Console.Error.WriteLine($"There is no scene called '{unknownScene}'.");
    return 2;
}
// Content the game could not run without: the player has seen why, and the run failed.
if (world.Fault is not null)
    return 2;
return exitCode == 0 && player is { Failed: true } ? 1 : exitCode;
