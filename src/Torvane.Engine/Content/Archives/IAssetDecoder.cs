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

/// <summary>
/// A decoder that reads the payload itself, through <see cref="AssetDecodeContext.ReadPayload"/>
/// and <see cref="AssetDecodeContext.ReadPayloadStart"/>, when the object needs only part of it
/// now: a sound keeps its header and reads its samples when the sound device asks for them. The
/// archive calls <see cref="Decode(AssetDecodeContext)"/> instead of reading the payload first.
/// </summary>
public interface IDeferringAssetDecoder : IAssetDecoder
{
    /// <summary>The object the entry of <paramref name="context"/> describes; never null.</summary>
    object Decode(AssetDecodeContext context);
}
