using Crateflow;
using QelServiceLocator;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Tests.Flow;

/// <summary>
/// The shipped game on a copy of the built content with one archive damaged: entering the
/// dungeon (or the tutorial) stops the game with a message naming the archive, and nothing of
/// the room is built.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class DamagedContentTests : IDisposable
{
    private readonly GameGlobals globals = new();
    private readonly string content = Directory.CreateTempSubdirectory("torvane-damaged-content-").FullName;
    private readonly HeadlessHost host = new(new WorldSettings { Seed = 7, Log = new Log { Writer = null } });

    public DamagedContentTests()
    {
        host.World.Log.StartCapture();
        foreach (var folder in new[] { "Bundles", BuiltInContent.FolderName })
        {
            Directory.CreateDirectory(Path.Combine(content, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, folder)))
                File.Copy(file, Path.Combine(content, folder, Path.GetFileName(file)));
        }
    }

    public void Dispose()
    {
        globals.Dispose();
        Directory.Delete(content, recursive: true);
    }

    private string Bundle(string name) => Path.Combine(content, "Bundles", name);

    private void Damage(string how)
    {
        switch (how)
        {
            case "walls missing":
                File.Delete(Bundle("wallbasicmodules"));
                break;
            case "walls truncated":
                var bytes = File.ReadAllBytes(Bundle("wallbasicmodules"));
                File.WriteAllBytes(Bundle("wallbasicmodules"), bytes[..(bytes.Length / 2)]);
                break;
            case "walls and cards swapped":
                File.Move(Bundle("wallbasicmodules"), Bundle("swap"));
                File.Move(Bundle("basiccards"), Bundle("wallbasicmodules"));
                File.Move(Bundle("swap"), Bundle("basiccards"));
                break;
            case "cards missing":
                File.Delete(Bundle("basiccards"));
                break;
            case "tutorial scenes missing":
                File.Delete(Bundle("tutorial-scenes"));
                break;
        }
    }

    // Regression: a missing or damaged wall archive left an empty room (no walls, no enemies),
    // NullReferenceExceptions from the field and the turn loop in the log, and a frozen game.
    // Regression: two archives swapped with each other went unnoticed, and the game played on
    // without rewards.
    [Theory]
    [InlineData("walls missing", "NormalRun", "wallbasicmodules", "does not exist")]
    [InlineData("walls truncated", "NormalRun", "wallbasicmodules", "wallbasicmodules:")]
    [InlineData("walls and cards swapped", "NormalRun", "wallbasicmodules", "holds the archive 'basiccards', not 'wallbasicmodules'")]
    [InlineData("cards missing", "NormalRun", "basiccards", "does not exist")]
    [InlineData("tutorial scenes missing", "TutorialRun", "tutorial-scenes", "does not exist")]
    public void ContentTheGameNeedsStopsItWithAMessageNamingTheArchiveAndBuildsNoRoom(string damage, string run, string archive, string reason)
    {
        Damage(damage);
        BuiltInContent.Load(host.World, content);
        var scenes = host.World.Scenes;
        scenes.LoadScene(BuiltInContent.StartSceneName);
        Assert.True(host.RunUntil(() => scenes.GetLoaded("Initialization") is not null, maxFrames: 10));
        host.StepFrames(2);
        var play = scenes.FindAllActive<ButtonBinding>().Single(b => b.Method == nameof(HomeScreen.EnterGame) && b.Argument?.Name == run);

        host.Click(play.Node.GetComponent<LayoutRect>()!.ScreenRect.Center);
        Assert.True(host.RunUntil(() => host.World.Fault is not null, maxFrames: 60), $"{damage}: the game did not stop");
        host.StepFrames(30);

        var fault = host.World.Fault!;
        Assert.Equal(RequiredContent.CannotGoOn, fault.Title);
        Assert.Contains($"'{archive}'", fault.Message);
        Assert.Contains(reason, fault.Message);
        Assert.Equal(FaultScreen.SceneName, Assert.Single(scenes.Loaded).Name);
        Assert.Empty(scenes.FindAllActive<FieldScript>());
        Assert.Empty(scenes.FindAllActive<Enemy>());
        var log = host.World.Log.Captured();
        Assert.DoesNotContain(log, line => line.Message.Contains("Exception"));
        Assert.Contains(log, line => line.Level == LogLevel.Error && line.Message.Contains(fault.Message));
    }
}
