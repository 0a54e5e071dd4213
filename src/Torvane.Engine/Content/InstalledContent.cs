using Torvane.Engine.Content;

namespace Torvane.Engine;

/// <summary>
/// The check a game makes of its read-only content directory before it starts: the built-in
/// archive (<c>Resources/builtin</c>), the archive folder (<c>Bundles</c>) with a manifest that
/// reads, and a file for every archive the manifest lists. It opens only the manifest, which is
/// small; each archive is validated in full (and its identity checked against the manifest) when
/// it is loaded. A game that finds a problem says so and does not start.
/// </summary>
public static class InstalledContent
{
    /// <summary>What is wrong with <paramref name="contentDirectory"/> as a content directory,
    /// naming the folder and the file, or null when it holds what the game needs to start.</summary>
    public static string? Check(string contentDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDirectory);
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentDirectory));
        if (FileProbe.KindOf(folder) != FileKind.Directory)
            return $"The game's content folder '{folder}' does not exist.";
        var builtIn = BuiltInContent.PathIn(folder);
        if (FileProbe.KindOf(builtIn) != FileKind.Regular)
            return Missing(folder, Path.Combine(BuiltInContent.FolderName, BuiltInContent.ArchiveName));
        var bundles = Path.Combine(folder, ArchiveManifest.ArchiveName);
        var manifestPath = Path.Combine(bundles, ArchiveManifest.ArchiveName);
        if (FileProbe.KindOf(manifestPath) != FileKind.Regular)
            return Missing(folder, Path.Combine(ArchiveManifest.ArchiveName, ArchiveManifest.ArchiveName));
        ArchiveManifest manifest;
        try
        {
            manifest = Read(manifestPath);
        }
        catch (ArchiveException exception)
        {
            return $"The game's content in '{folder}' is damaged: {exception.Message}.";
        }
        foreach (var archive in manifest.GetAllArchives())
            if (FileProbe.KindOf(Path.Combine(bundles, archive)) != FileKind.Regular)
                return Missing(folder, Path.Combine(ArchiveManifest.ArchiveName, archive));
        return null;
    }

    private static string Missing(string folder, string file) =>
        $"The game's content is missing: there is no '{file}' in '{folder}'.";

    private static ArchiveManifest Read(string path)
    {
        var reader = ArchiveReader.Open(path);
        var entry = reader.Find(ArchiveManifest.AssetName)
            ?? throw new ArchiveFormatException(path, $"it holds no {ArchiveManifest.AssetName}");
        try
        {
            return ArchiveManifest.FromBytes(reader.GetPayload(entry).Span);
        }
        catch (FormatException exception)
        {
            throw new ArchiveFormatException(path, exception.Message);
        }
    }
}
