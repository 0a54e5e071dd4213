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
        Console.WriteLine(DesktopOptions.Usage);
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
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Autoplay)
    return AutoplayCommand.Run(new AutoplayOptions(options.Seed ?? 1, options.Runs, options.CheckForecast), Console.Out);

var development = options.Development || BuildInfo.IsDebug;
var world = new GameWorld(new WorldSettings { IsDevelopmentBuild = development, Seed = options.Seed, Version = BuildInfo.Version });
UserData.Connect(world);
// Without its content the world has failed and shows its fault screen instead of a first scene.
var startScene = StartScene.Prepare(world, options);
if (startScene is not null && !world.Scenes.IsRegistered(startScene))
{
    Console.Error.WriteLine($"There is no scene called '{startScene}'.");
    return 2;
}

var player = script is null ? null : HostSetup.Player(script, world);
using var host = new RaylibHost(world, HostSetup.Create(options, world, development, player));
var exitCode = host.Run(w =>
{
    if (startScene is not null)
        w.Scenes.LoadScene(startScene);
});
// Content the game could not run without: the player has seen why, and the run failed.
if (world.Fault is not null)
    return 2;
return exitCode == 0 && player is { Failed: true } ? 1 : exitCode;
