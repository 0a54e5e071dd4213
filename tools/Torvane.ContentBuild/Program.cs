using Torvane.ContentBuild;

// The content build: content/ in, the read-only content directory out. Errors are printed in
// the form compilers use ("file(line): error TVC: ..."), so a build shows them as errors.
string? content = null, output = null;
var checkOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--check":
            checkOnly = true;
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'.");
            Console.Error.WriteLine("Usage: Torvane.ContentBuild --content <folder> (--out <folder> | --check)");
            return 2;
    }
}
if (content is null || (output is null && !checkOnly))
{
    Console.Error.WriteLine("Usage: Torvane.ContentBuild --content <folder> (--out <folder> | --check)");
    return 2;
}

var report = new ContentBuilder(ContentBuilder.GameAssemblies()).Build(content, checkOnly ? null : output);
foreach (var error in report.Errors)
    Console.WriteLine(error.Format("error TVC"));
if (!report.Succeeded)
{
    Console.WriteLine($"Content build failed: {report.Errors.Count} error(s).");
    return 1;
}
Console.WriteLine($"Content: {report.AssetCount} assets in {report.Archives.Count} archives{(checkOnly ? " checked" : $" written to {Path.GetFullPath(output!)}")}.");
return 0;
