namespace Riveteer.Engine;

/// <summary>
/// Told when a watched transform's world pose may have changed, so an engine service can keep
/// a short list of what moved instead of polling every transform it follows. A transform tells
/// its watcher once, then stays quiet until the watcher clears <see cref="Transform.WatcherTold"/>.
/// </summary>
internal interface ITransformWatcher
{
    void OnTransformChanged(Transform transform);
}
