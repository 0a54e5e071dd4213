using Torvane.Engine;

namespace Torvane;

/// <summary>Shows the run's seed, as players type it, wherever a run's screens want it (the pause
/// overlay, the defeat screen): "Seed K7QD2M", with the day of a daily run. Empty outside a run.</summary>
public sealed class RunSeedLabel : SceneComponent
{
    public Label? Text;

    protected override void OnEnabled() => Refresh();

    public void Refresh()
    {
        var label = Text ?? Node.GetComponent<Label>();
        if (label is null || World is not { } world)
            return;
        label.Text = RunSession.Of(world)?.Start is { } start ? Describe(start) : "";
    }

    /// <summary>"Seed K7QD2M", "Seed GT1QER · daily run of 2026-12-24", "Seed 000042 · seeded run".</summary>
    public static string Describe(RunStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        return start.Mode switch
        {
            RunMode.Daily => $"Seed {start.Seed.Text} · daily run of {start.DateText}",
            RunMode.Seeded => $"Seed {start.Seed.Text} · seeded run",
            _ => $"Seed {start.Seed.Text}",
        };
    }
}
