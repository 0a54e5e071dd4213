namespace Torvane.Autoplay;

/// <summary>What the autoplay command plays: run i of <see cref="Runs"/> uses seed
/// <see cref="Seed"/> + i.</summary>
public sealed record AutoplayOptions(int Seed = 1, int Runs = 1);
