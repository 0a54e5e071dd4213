using Torvane.Engine;

namespace Crateflow;

/// <summary>
/// A scene loading out of an archive: the scene load starts once the archive request completes,
/// and the request is done when the scene load is. <see cref="OnComplete"/> subscribers run then
/// — at once, without being kept, when it is already done; before the scene load has started
/// they are always kept.
/// <para>When the archive could not be loaded the request completes without loading a scene.</para>
/// </summary>
public sealed class SceneLoadRequest : FrameWait
{
    private readonly CallbackList onComplete = new();
    private AsyncOp? asyncOperation;

    /// <summary>Loads <paramref name="sceneName"/> with <paramref name="loadSceneMode"/> once
    /// <paramref name="bundleLoadRequest"/> completes.</summary>
    public SceneLoadRequest(BundleLoadRequest bundleLoadRequest, string sceneName, SceneLoadMode loadSceneMode)
        : this(bundleLoadRequest, sceneName, loadSceneMode, null)
    {
    }

    /// <summary>Wraps a scene load that has already started.</summary>
    public SceneLoadRequest(AsyncOp loadSceneAsyncOp)
    {
        ArgumentNullException.ThrowIfNull(loadSceneAsyncOp);
        asyncOperation = loadSceneAsyncOp;
        loadSceneAsyncOp.Completed += onSceneLoadCompleted;
    }

    internal SceneLoadRequest(BundleLoadRequest bundleLoadRequest, string sceneName, SceneLoadMode loadSceneMode, ContentPlatform? platform)
    {
        ArgumentNullException.ThrowIfNull(bundleLoadRequest);
        ArgumentNullException.ThrowIfNull(sceneName);
        bundleLoadRequest.OnComplete += bundle =>
        {
            AsyncOp operation;
            if (bundle is null)
            {
                // NOTE: the archive failed to load (logged); finish without a scene rather than wait forever.
                operation = new AsyncOp();
                operation.Fail($"Scene '{sceneName}' was not loaded: its archive could not be loaded.");
            }
            else
            {
                operation = (platform ?? ContentPlatform.Current).LoadSceneAsync(sceneName, loadSceneMode);
            }
            asyncOperation = operation;
            operation.Completed += onSceneLoadCompleted;
        };
    }

    public event Action OnComplete
    {
        add
        {
            if (asyncOperation is { IsDone: true })
                value();
            else
                onComplete.Add(value);
        }
        remove => onComplete.Remove(value);
    }

#pragma warning disable IDE1006 // the lower-case names are the ones the design gives these members
    public override bool keepWaiting => asyncOperation is null || !asyncOperation.IsDone;

    private void onSceneLoadCompleted(AsyncOp obj)
    {
        if (!onComplete.IsEmpty)
            onComplete.Run();
    }
#pragma warning restore IDE1006
}
