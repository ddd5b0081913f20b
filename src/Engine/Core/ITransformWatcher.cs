namespace Kiln.Core;

/// <summary>Told when a transform's world placement changes, directly or through an ancestor.</summary>
public interface ITransformWatcher
{
    /// <summary>Called at the first change after the watcher last read the transform's world placement.</summary>
    void TransformChanged(Transform transform);
}
