using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

/// <summary>A data directory of its own for a test's saves and history, removed afterwards.</summary>
internal sealed class RunFiles : IDisposable
{
    public RunFiles() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "torvane-runs-" + Guid.NewGuid().ToString("N"));

    public string SavePath => Path.Combine(Root, SaveSlot.FileName);

    public string HistoryPath => Path.Combine(Root, RunHistory.FileName);

    /// <summary>An archive on this directory that writes at once.</summary>
    public RunArchive Archive(GameWorld world)
    {
        var archive = new RunArchive(Root, world.Log, background: false);
        RunArchive.Attach(world, archive);
        return archive;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
