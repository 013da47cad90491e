using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Brimble.Engine.Physics;

/// <summary>Collects the broad-phase candidates of a ray into a reused list.</summary>
internal readonly struct ProxyCollector(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => into.Add(item);
}
