using Torvane.Backend.Raylib;
using Torvane.Desktop;
using Torvane.Desktop.Autoplay;
using Torvane.Desktop.Demo;
using Torvane.Engine;

// Composition root: reads the command line, creates the world, picks the desktop window as its
// host, makes the first scene loadable and loads it.

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
}
catch (FormatException exception)
{
    Console.Error.WriteLine(exception.Message);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.Autoplay)
    return AutoplayCommand.Run(options, Console.Out);

var development = options.Development || BuildInfo.IsDebug;
var world = new GameWorld(new WorldSettings { IsDevelopmentBuild = development, Seed = options.Seed });
UserData.Connect(world);
var startScene = StartScene.Prepare(world, options);
if (!world.Scenes.IsRegistered(startScene))
{
    Console.Error.WriteLine($"There is no scene called '{startScene}'.");
    return 2;
}

using var host = new RaylibHost(world, new HostOptions
{
    WindowSize = options.WindowSize,
    Frames = options.Frames,
    ScreenshotPath = options.ScreenshotPath,
    Verbose = development,
});
return host.Run(w => w.Scenes.LoadScene(startScene));
