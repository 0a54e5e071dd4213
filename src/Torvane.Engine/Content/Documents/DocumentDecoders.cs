namespace Torvane.Engine.Content;

/// <summary>
/// The decoders of the content build's entry kinds: "record", "template" and "scene" payloads
/// are documents (<see cref="DocumentCodec"/>) bound by <see cref="DocumentBinder"/>; "page", "sprite" and "clip"
/// payloads are pixels, rectangles of pages and samples (<see cref="PagePayload"/>,
/// <see cref="SpritePayload"/>, <see cref="ClipPayload"/>).
/// </summary>
public static class ContentDecoders
{
    /// <summary>Registers every content decoder, and the types their entries name, with
    /// <paramref name="registry"/>.</summary>
    public static void Register(AssetDecoderRegistry registry)
    {
        registry.Register(new RecordDecoder());
        registry.Register(new TemplateDecoder());
        registry.Register(new SceneDecoder());
        registry.Register(new PageDecoder());
        registry.Register(new SpriteDecoder());
        registry.Register(new ClipDecoder());
        registry.Register(new AliasDecoder());
        registry.RegisterType(typeof(Texture));
        registry.RegisterType(typeof(Sprite));
        registry.RegisterType(typeof(AudioClip));
    }

    internal static DocumentBinder Binder(AssetDecodeContext context) =>
        new($"{context.Archive.Path}/{context.Entry.Name}", new RegistryTypeResolver(context), new ArchiveAssetResolver(context))
        {
            OwnerName = context.Entry.Name,
        };

    internal static DocValue Document(ReadOnlyMemory<byte> payload, AssetDecodeContext context) =>
        DocumentCodec.Decode(payload.Span, $"{context.Archive.Path}/{context.Entry.Name}");
}

/// <summary>A record: the entry's type made by its constructor, then its fields bound.</summary>
public sealed class RecordDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Record;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        var type = context.ResolveType(context.Entry.TypeName)
            ?? throw context.Error($"the record type '{context.Entry.TypeName}' is in no assembly of the application");
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw context.Error($"'{context.Entry.TypeName}' is not a record type");
        if (ContentDecoders.Document(payload, context) is not DocMap fields)
            throw context.Error("a record payload must be a map of fields");
        var binder = ContentDecoders.Binder(context);
        var record = (DataAsset)binder.CreateInstance(type, fields, null);
        record.Name = context.Entry.Name;
        binder.BindMembers(record, fields, "");
        return record;
    }
}

/// <summary>A template: one node tree, detached from every scene.</summary>
public sealed class TemplateDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Template;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        if (ContentDecoders.Document(payload, context) is not DocMap root)
            throw context.Error("a template payload must be a node");
        return NodeDocuments.BuildTrees([root], ContentDecoders.Binder(context), context.Entry.Name)[0];
    }
}

/// <summary>A scene: its root node trees, cloned into the scene each time it is loaded.</summary>
public sealed class SceneDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Scene;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        if (ContentDecoders.Document(payload, context) is not DocList list)
            throw context.Error("a scene payload must be a list of root nodes");
        var roots = new List<DocMap>(list.Items.Count);
        foreach (var item in list.Items)
            roots.Add(item as DocMap ?? throw context.Error("a scene root must be a node"));
        var nodes = NodeDocuments.BuildTrees(roots, ContentDecoders.Binder(context));
        return SceneDefinition.FromTemplates(context.Entry.Name, nodes);
    }
}

/// <summary>An atlas page: the texture the sprites of its archive are cut from.</summary>
public sealed class PageDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Page;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        try
        {
            return PagePayload.Read(payload.Span, context.Entry.Name);
        }
        catch (FormatException bad)
        {
            throw context.Error(bad.Message);
        }
    }
}

/// <summary>A sprite: its own texture, or a rectangle of a page of its archive.</summary>
public sealed class SpriteDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Sprite;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        try
        {
            return SpritePayload.Read(payload.Span, context.Entry.Name, PageResolver(context));
        }
        catch (FormatException bad)
        {
            throw context.Error(bad.Message);
        }
    }

    // A sprite's page is a "page" entry of its own archive, decoded once and shared.
    private static Func<string, Texture?> PageResolver(AssetDecodeContext context) => page =>
        context.Archive.GetEntry(page) is { Kind: AssetKinds.Page } ? context.ResolveLocal<Texture>(page) : null;
}

/// <summary>A sound clip. From an archive it keeps only its header: the samples stay in the
/// content file until the sound device reads them (<see cref="AudioClip.FromPcm16Source"/>).</summary>
public sealed class ClipDecoder : IDeferringAssetDecoder
{
    public string Kind => AssetKinds.Clip;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        try
        {
            return ClipPayload.CreateClip(context.Entry.Name, payload);
        }
        catch (FormatException bad)
        {
            throw context.Error(bad.Message);
        }
    }

    public object Decode(AssetDecodeContext context)
    {
        try
        {
            return ClipPayload.CreateDeferredClip(context.Entry.Name, context.ReadPayloadStart(ClipPayload.HeaderLength).Span,
                context.Entry.Length, context.ReadPayload);
        }
        catch (FormatException bad)
        {
            throw context.Error(bad.Message);
        }
    }
}

/// <summary>
/// An alias: an entry that stands for an asset of another archive (a built-in one, usually),
/// so that listing this archive's assets includes that very object. The payload is a document
/// holding the reference.
/// </summary>
public sealed class AliasDecoder : IAssetDecoder
{
    public const string AliasKind = "alias";

    public string Kind => AliasKind;

    public object Decode(ReadOnlyMemory<byte> payload, AssetDecodeContext context)
    {
        if (ContentDecoders.Document(payload, context) is not DocAssetRef reference)
            throw context.Error("an alias payload must be an asset reference");
        if (reference.Name != context.Entry.Name)
            throw context.Error($"an alias is named after the asset it stands for, not '{reference.Name}'");
        var target = new ArchiveAssetResolver(context).ResolveAsset(reference, typeof(object), out var error)
            ?? throw context.Error(error ?? $"'{reference}' was not found");
        return target;
    }
}
