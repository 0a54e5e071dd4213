/*
 * Compares the ranges declared in the engine and game assemblies with the table in
 * content/README.md, matching on "Type.Field" and on the text of both bounds. The check runs one
 * way: a row that names no ranged field passes unnoticed. The README is found by walking up from
 * the test's output folder.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Torvane.Engine;

namespace Torvane.ContentBuild.Tests;

public class ValueRangeDocsTests
{
    // The list in content/README.md is what authors read; a range changed or added in code must
    // show there as it is.
    [Fact]
    public void Every_ranged_field_of_the_game_is_listed_in_the_content_readme_with_its_range()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "content", "README.md"));
        var rows = new Dictionary<string, (string From, string To)>();
        // One row can name several fields in its first cell: "| `A.X`, `A.Y` | 0 | 10 |" yields
        // two entries, both ("0", "10").
        foreach (Match row in Regex.Matches(readme, @"^\| (?<fields>`[^|]+`) \| (?<from>[^|]+) \| (?<to>[^|]+) \|", RegexOptions.Multiline))
            foreach (Match field in Regex.Matches(row.Groups["fields"].Value, "`([^`]+)`"))
                rows[field.Groups[1].Value] = (row.Groups["from"].Value.Trim(), row.Groups["to"].Value.Trim());

        var ranged = ValueRules.All([typeof(SceneNode).Assembly, .. ContentBuilder.GameAssemblies()]).ToList();

        // With nothing found, the loop below would pass without checking anything.
        Assert.NotEmpty(ranged);
        foreach (var (type, field, range) in ranged)
        {
            var name = $"{type.Name}.{field}";
            Assert.True(rows.TryGetValue(name, out var listed), $"{name} is not in content/README.md");
            // Bounds are compared as text, so a listed "1.0" does not match a bound that prints as
            // "1".
            Assert.Equal((range.Minimum.ToString(CultureInfo.InvariantCulture), range.Maximum.ToString(CultureInfo.InvariantCulture)), listed);
        }
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "content", "README.md")))
                return folder.FullName;
        throw new InvalidOperationException("The repository's content/README.md was not found above the test's folder.");
    }
}
