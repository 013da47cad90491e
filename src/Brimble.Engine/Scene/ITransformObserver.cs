namespace Brimble.Engine;

/// <summary>Watches one transform for changes of its world placement (see <see cref="Transform.Observer"/>).</summary>
internal interface ITransformObserver
{
    void TransformChanged(Transform transform);
}
