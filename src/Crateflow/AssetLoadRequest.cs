using Torvane.Engine;

namespace Crateflow;

/// <summary>
/// Assets loading out of an archive. Built on an archive request, it starts the asset load when
/// the archive and its dependencies are there; built on an asset load, it completes with it.
/// A task can yield the request, <see cref="OnComplete"/> subscribers receive <see cref="Asset"/>
/// (at once, without being kept, when the request is already loaded), and <c>await</c> resumes
/// with the request itself.
/// <para>A load that finds nothing, an archive that failed to load and an asset that failed to
/// decode all complete the request with no assets (the last is logged here, the others where
/// they happened).</para>
/// </summary>
public sealed class AssetLoadRequest<T> : FrameWait where T : class
{
    /// <summary>The loaded objects; empty until loaded. Entry i is the load's object i when it
    /// is a <typeparamref name="T"/>, else null.</summary>
    public T?[] AllAssets = [];

    private readonly CallbackList<T?> OnCompleteCallback = new();

    /// <summary>A request holding <paramref name="assets"/>, loaded at once.</summary>
    public AssetLoadRequest(T?[] assets)
    {
        AllAssets = assets ?? [];
        isAssetLoaded = true;
    }

    /// <summary>A request holding <paramref name="asset"/> alone, loaded at once.</summary>
    public AssetLoadRequest(T? asset)
        : this([asset])
    {
    }

    /// <summary>A request that completes with <paramref name="createRequest"/>.</summary>
    public AssetLoadRequest(AssetLoadOp createRequest)
    {
        ArgumentNullException.ThrowIfNull(createRequest);
        createRequest.Completed += LoadAssets;
    }

    /// <summary>Loads every <typeparamref name="T"/> of the archive once <paramref name="createRequest"/> completes.</summary>
    public AssetLoadRequest(BundleLoadRequest createRequest)
        : this(createRequest, null)
    {
    }

    /// <summary>Loads the <typeparamref name="T"/> named <paramref name="assetKey"/> once <paramref name="createRequest"/> completes.</summary>
    public AssetLoadRequest(BundleLoadRequest createRequest, string? assetKey)
    {
        ArgumentNullException.ThrowIfNull(createRequest);
        createRequest.OnComplete += bundle =>
        {
            if (bundle is null || bundle.IsUnloaded)
            {
                // NOTE: no archive to load from (its failure was logged); complete empty rather than wait forever.
                LoadAssets(null);
                return;
            }
            var operation = assetKey is null ? bundle.LoadAllAssetsAsync<T>() : bundle.LoadAssetAsync<T>(assetKey);
            operation.Completed += LoadAssets;
        };
    }

#pragma warning disable IDE1006 // the lower-case names are the ones the design gives these members
    /// <summary>True once the assets are loaded.</summary>
    public bool isAssetLoaded { get; private set; }

    public override bool keepWaiting => !isAssetLoaded;
#pragma warning restore IDE1006

    /// <summary>The first loaded object, or null when there is none.</summary>
    public T? Asset => AllAssets is { Length: > 0 } ? AllAssets[0] : null;

    public event Action<T?> OnComplete
    {
        add
        {
            if (IsLoaded())
                value(Asset);
            else
                OnCompleteCallback.Add(value);
        }
        remove => OnCompleteCallback.Remove(value);
    }

    public AssetLoadRequestAwaiter<T> GetAwaiter() => new(this);

    private void LoadAssets(AsyncOp? operation)
    {
        isAssetLoaded = true;
        var loaded = (operation as AssetLoadOp)?.AllAssets ?? [];
        if (operation?.Error is { } error)
            ContentPlatform.Current.Log.Error(error);
        var assets = new T?[loaded.Length];
        for (var i = 0; i < loaded.Length; i++)
            assets[i] = loaded[i] as T;
        AllAssets = assets;
        if (!OnCompleteCallback.IsEmpty)
            OnCompleteCallback.Run(Asset);
    }

    private bool IsLoaded() => isAssetLoaded;
}
