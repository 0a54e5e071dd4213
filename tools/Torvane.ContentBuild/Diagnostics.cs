using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>The errors of one build, in the order they were found.</summary>
internal sealed class Diagnostics
{
    private readonly List<ContentError> errors = new();

    public IReadOnlyList<ContentError> Errors => errors;

    public bool HasErrors => errors.Count > 0;

    public void Add(ContentError error) => errors.Add(error);

    public void Add(string file, int line, string? field, string message) => errors.Add(new ContentError(file, line, field, message));

    /// <summary>Runs <paramref name="action"/>, recording a content error instead of failing.</summary>
    public bool Try(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (ContentException failure)
        {
            errors.Add(failure.Error);
            return false;
        }
    }
}
