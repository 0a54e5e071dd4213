using Torvane.Backend.Raylib;
using Torvane.Desktop;
using Torvane.Autoplay;
using Torvane.Desktop.Scripting;
using Torvane.Engine;

// Composition root: reads the command line and any input script, creates the world, picks the
// desktop window as its host, makes the first scene loadable and loads it.

DesktopOptions options;
InputScript? script;
try
{
    options = DesktopOptions.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(DesktopOptions.Usage);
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
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Autoplay)
    return AutoplayCommand.Run(new AutoplayOptions(options.Seed ?? 1, options.Runs, options.CheckForecast), Console.Out);

StartupProfile.Begin(options.Demo ? "Demo" : options.Scene);
var development = options.Development || BuildInfo.IsDebug;
var world = new GameWorld(new WorldSettings { IsDevelopmentBuild = development, Seed = options.Seed });
var userData = UserData.Open(world.Log);
// The content is read on a worker while the window opens; the world gets it on this thread.
// Without its content the world has failed and shows its fault screen instead of a first scene.
var startScene = StartScene.Begin(world, options);
var player = script is null ? null : HostSetup.Player(script, world);
using var host = new RaylibHost(world, HostSetup.Create(options, world, development, player));
string? unknownScene = null;
var exitCode = host.Run(w =>
{
    userData.Result.Connect(w);
    if (startScene.Choose() is not { } first)
        return;
    if (w.Scenes.IsRegistered(first))
        w.Scenes.LoadScene(first);
    else
    {
        unknownScene = first;
        w.Quit();
    }
}, Task.WhenAll(startScene.Loading, userData));
if (unknownScene is not null)
{
    Console.Error.WriteLine($"There is no scene called '{unknownScene}'.");
    return 2;
}
// Content the game could not run without: the player has seen why, and the run failed.
if (world.Fault is not null)
    return 2;
return exitCode == 0 && player is { Failed: true } ? 1 : exitCode;
