namespace Novaro;

/// <summary>
/// The lock that serialises work reaching a UI container from outside its lifecycle steps (event reactions,
/// group calls, visits; the button dispatch takes the same key): type <see cref="AsyncLockComponent.UI"/>,
/// key = the container's <see cref="Entity.InstanceId"/>, the container's token and 3000 ms. Main thread only.
/// </summary>
internal static class UIContainerLock
{
    /// <summary>The time argument every UI container lock is asked with, in ms.</summary>
    public const int TIME_OUT_MS = 3000;

    /// <summary>
    /// Waits for <paramref name="container"/>'s lock on behalf of <paramref name="target"/> (the container itself
    /// or its UI component) and answers the handle, or null when the work is to be abandoned: the container or
    /// the target was disposed before the wait, or was disposed (and perhaps reused from the pool under a new
    /// id) by the grant, or the container's close cancelled its token while the wait queued. An abandoned grant
    /// is given back at once. The token is read before the wait, so a container without a cancellation source
    /// fails here, as does a missing lock service.
    /// </summary>
    public static async ValueTask<AsyncLock?> Enter(UIBase container, Entity target)
    {
        var containerId = container.InstanceId;
        var targetId = target.InstanceId;
        if (containerId == 0 || targetId == 0)
            return null;
        var token = container.token;
        AsyncLock handle;
        try
        {
            handle = await AsyncLockComponent.Instance!.Wait(AsyncLockComponent.UI, containerId, token, TIME_OUT_MS);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return null;
        }
        if (container.InstanceId == containerId && target.InstanceId == targetId)
            return handle;
        handle.Dispose();
        return null;
    }
}
