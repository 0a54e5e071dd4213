using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ArtPreview;

/// <summary>A picture as the game loads it: decoded out of a built archive.</summary>
public sealed record BuiltSprite(string Archive, string Name, int Width, int Height, byte[] Rgba);

/// <summary>A sound as the game loads it.</summary>
public sealed record BuiltClip(string Archive, string Name, float[] Samples, int SampleRate);

/// <summary>
/// Reads the output of the content build (the folder holding Bundles/ and Resources/): every
/// sprite and clip of every archive, decoded by the engine's own payload readers.
/// </summary>
public sealed class BuiltContent
{
    public List<BuiltSprite> Sprites { get; } = new();
    public List<BuiltClip> Clips { get; } = new();

    public static BuiltContent Load(string contentDirectory)
    {
        var content = new BuiltContent();
        foreach (var (archive, path) in ArchiveFiles(contentDirectory))
        {
            var reader = ArchiveReader.Open(path);
            foreach (var entry in reader.Entries)
            {
                var payload = reader.GetPayload(entry).Span;
                if (entry.Kind == AssetKinds.Sprite)
                {
                    var sprite = SpritePayload.Read(payload, entry.Name, page => Page(reader, page));
                    content.Sprites.Add(new BuiltSprite(archive, entry.Name, sprite.Width, sprite.Height, sprite.CopyPixels()));
                }
                else if (entry.Kind == AssetKinds.Clip)
                {
                    var (samples, rate) = ClipPayload.Read(payload);
                    content.Clips.Add(new BuiltClip(archive, entry.Name, samples, rate));
                }
            }
        }
        return content;
    }

    private static Texture? Page(ArchiveReader reader, string name) =>
        reader.Find(name) is { Kind: AssetKinds.Page } entry ? PagePayload.Read(reader.GetPayload(entry).Span, name) : null;

    /// <summary>The archives under <paramref name="contentDirectory"/>, the built-in one first, then
    /// the bundles by name; the manifest archive holds no pictures or sounds and is left out.</summary>
    public static List<(string Archive, string Path)> ArchiveFiles(string contentDirectory)
    {
        var files = new List<(string, string)>();
        var resources = Path.Combine(contentDirectory, "Resources");
        if (Directory.Exists(resources))
            foreach (var file in Sorted(Directory.GetFiles(resources)))
                files.Add((Path.GetFileName(file), file));
        var bundles = Path.Combine(contentDirectory, "Bundles");
        if (Directory.Exists(bundles))
            foreach (var file in Sorted(Directory.GetFiles(bundles)))
                if (Path.GetFileName(file) != ArchiveManifest.ArchiveName)
                    files.Add((Path.GetFileName(file), file));
        if (files.Count == 0)
            throw new DirectoryNotFoundException($"{contentDirectory} holds no built archives (expected Resources/ and Bundles/)");
        return files;
    }

    private static string[] Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }
}
