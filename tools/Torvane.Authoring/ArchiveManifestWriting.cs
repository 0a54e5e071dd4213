/*
 * Stores a manifest as an ordinary archive entry under one fixed name, so ArchiveWriter.Add
 * applies its checks and refuses a second manifest in the same writer.
 */
using Torvane.Engine;

namespace Torvane.Authoring;

public static class ArchiveManifestWriting
{
    /// <summary>Adds <paramref name="manifest"/> to <paramref name="writer"/> as asset <see cref="ArchiveManifest.AssetName"/>.</summary>
    public static void AddTo(this ArchiveManifest manifest, ArchiveWriter writer)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        ArgumentNullException.ThrowIfNull(writer);
        writer.Add(ArchiveManifest.AssetName, AssetKinds.Manifest, typeof(ArchiveManifest).FullName!, manifest.ToBytes());
    }
}
