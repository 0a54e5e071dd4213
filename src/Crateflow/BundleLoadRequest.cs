using Torvane.Engine;

namespace Crateflow;

/// <summary>
/// An archive loading together with its dependencies. Loaded once the archive's own load and
/// every dependency load are done, whichever finishes last; the dependencies are seen done in
/// the order given, so one that finishes early waits behind those before it. A task can yield
/// the request; <see cref="OnComplete"/> subscribers receive the archive — at once, without
/// being kept, when the request is already loaded.
/// <para>When the archive could not be loaded the request still completes, with a null
/// <see cref="Bundle"/> (the provider has logged why).</para>
/// </summary>
public sealed class BundleLoadRequest : FrameWait
{
    /// <summary>The loaded archive; null until the archive's own load has completed.</summary>
    public ContentArchive? Bundle;

    private bool isMainBundleLoaded;
    private readonly Queue<AsyncOp> dependenciesQueue;
    private readonly CallbackList<ContentArchive?> onCompleteCallback = new();

    /// <summary>A request for an archive that is already loaded: complete at once.</summary>
    public BundleLoadRequest(ContentArchive assetBundle)
    {
        Bundle = assetBundle;
        isMainBundleLoaded = true;
        dependenciesQueue = new Queue<AsyncOp>();
    }

    /// <summary>A request that completes when <paramref name="createRequest"/> and every one of
    /// <paramref name="dependencies"/> are done.</summary>
    public BundleLoadRequest(ArchiveLoadOp createRequest, List<AsyncOp> dependencies)
    {
        ArgumentNullException.ThrowIfNull(createRequest);
        ArgumentNullException.ThrowIfNull(dependencies);
        dependenciesQueue = new Queue<AsyncOp>(dependencies);
        createRequest.Completed += op =>
        {
            isMainBundleLoaded = true;
            Bundle = ((ArchiveLoadOp)op).Archive;
            UpdateDependencies();
        };
        foreach (var dependency in dependencies)
            dependency.Completed += OnDependencyCompleted;
    }

    public event Action<ContentArchive?> OnComplete
    {
        add
        {
            if (IsLoaded())
                value(Bundle);
            else
                onCompleteCallback.Add(value);
        }
        remove => onCompleteCallback.Remove(value);
    }

    public override bool keepWaiting => !IsLoaded();

    private void OnDependencyCompleted(AsyncOp _) => UpdateDependencies();

    private void UpdateDependencies()
    {
        while (dependenciesQueue.Count > 0 && dependenciesQueue.Peek().IsDone)
            dependenciesQueue.Dequeue();
        if (IsLoaded() && !onCompleteCallback.IsEmpty)
            onCompleteCallback.Run(Bundle);
    }

    private bool IsLoaded() => isMainBundleLoaded && dependenciesQueue.Count == 0;
}
