namespace Torvane.Engine;

/// <summary>
/// Turns the payload of one entry kind into its object. Decoders may run off the main thread
/// (asynchronous loads decode on a worker), one at a time: they must not touch loaded scenes.
/// A decoder reports bad bytes by throwing; any exception is reported to the caller as an
/// <see cref="AssetDecodeException"/> naming the archive and the entry.
/// </summary>
public interface IAssetDecoder
{
    /// <summary>The entry kind this decoder reads (see <see cref="AssetKinds"/>).</summary>
    string Kind { get; }

    /// <summary>The object <paramref name="payload"/> describes; never null. A "scene" decoder
    /// returns a <see cref="SceneDefinition"/> named after the entry.</summary>
    object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context);
}
