using System.Diagnostics;
using System.Globalization;
using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

/// <summary>A process killed (SIGKILL) at any moment of saving leaves a save that can be continued.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class SaveKillTests : IClassFixture<SoundSave>, IDisposable
{
    private const int Kills = 12;

    private readonly SoundSave sound;
    private readonly RunFiles files = new();

    public SaveKillTests(SoundSave sound) => this.sound = sound;

    public void Dispose() => files.Dispose();

    [Fact]
    public void KilledWhileSavingOverAndOverTheSaveIsAlwaysWholeAndNoOlderThanTheLastSaveBeforeTheKill()
    {
        var template = Path.Combine(files.Root, "template.save");
        File.WriteAllBytes(template, sound.Bytes);
        using var game = new ShippedGame(seed: 1);
        var content = RunContent.Of(game.World);
        var random = new Random(20261224);
        for (var kill = 0; kill < Kills; kill++)
        {
            var announced = RunUntilKilled(template, waitForSaves: 1 + random.Next(4), thenMilliseconds: random.Next(25));

            var slot = new SaveSlot(files.SavePath, game.World.Log, background: false);
            var saved = slot.Open(content);
            Assert.True(saved is not null, $"kill {kill + 1}: {slot.Problem ?? "no save"}");
            Assert.Null(slot.Problem);
            // The save holds the last save announced or the one being written when the kill came.
            var seconds = saved!.Journal.Seconds * 1000;
            Assert.InRange(seconds, announced, announced + 1);
        }
    }

    /// <summary>Starts the helper, lets it announce <paramref name="waitForSaves"/> more saves,
    /// waits a little, kills it; returns the last save it announced.</summary>
    private int RunUntilKilled(string template, int waitForSaves, int thenMilliseconds)
    {
        var info = new ProcessStartInfo(DotNet(), ["exec", Path.Combine(AppContext.BaseDirectory, "Torvane.SaveLoop.dll"), files.SavePath, template])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(info)!;
        var last = 0;
        var seen = 0;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (seen < waitForSaves && process.StandardOutput.ReadLine() is { } line)
        {
            last = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
            seen++;
        }
        Thread.Sleep(thenMilliseconds);
        process.Kill();
        process.WaitForExit();
        // Saves it announced after the last line read count too.
        while (process.StandardOutput.ReadLine() is { } line)
            last = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
        Assert.True(seen == waitForSaves, "the helper stopped saving by itself");
        return last;
    }

    private static string DotNet()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}
