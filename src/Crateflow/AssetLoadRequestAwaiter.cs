using System.Runtime.CompilerServices;

namespace Crateflow;

/// <summary>Lets code <c>await</c> an <see cref="AssetLoadRequest{T}"/>: the await resumes on the
/// main thread once the assets are loaded and yields the request, not the asset.</summary>
public sealed class AssetLoadRequestAwaiter<T> : INotifyCompletion where T : class
{
    private readonly AssetLoadRequest<T> assetLoadRequest;

    public AssetLoadRequestAwaiter(AssetLoadRequest<T> assetLoadRequest) =>
        this.assetLoadRequest = assetLoadRequest ?? throw new ArgumentNullException(nameof(assetLoadRequest));

    public bool IsCompleted => assetLoadRequest.isAssetLoaded;

    public AssetLoadRequest<T> GetResult() => assetLoadRequest;

    public void OnCompleted(Action continuation)
    {
        if (assetLoadRequest.isAssetLoaded)
            continuation();
        else
            assetLoadRequest.OnComplete += _ => continuation();
    }
}
