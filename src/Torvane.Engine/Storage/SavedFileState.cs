namespace Torvane.Engine;

/// <summary>What <see cref="SavedFile.Load"/> found.</summary>
public enum SavedFileState
{
    /// <summary>No file: the game starts empty and the first save makes one.</summary>
    Missing,

    /// <summary>The file read and parsed; its content was taken.</summary>
    Loaded,

    /// <summary>The file read but did not parse: it was moved aside (or, if it could not be,
    /// kept with saving off).</summary>
    Damaged,

    /// <summary>The file could not be read, or something other than a file is in its place:
    /// it is kept as it is and saving is off.</summary>
    Kept,
}
