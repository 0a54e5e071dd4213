namespace Torvane;

/// <summary>How a run was started; saved runs and the history name it in lower case.</summary>
public enum RunMode
{
    /// <summary>PLAY: a seed drawn for this run.</summary>
    Normal,

    /// <summary>The daily run: the seed of the UTC day, one try a day.</summary>
    Daily,

    /// <summary>A seed the player typed (or a replay's).</summary>
    Seeded,
}
