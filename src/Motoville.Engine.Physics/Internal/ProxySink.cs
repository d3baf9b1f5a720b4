using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Motoville.Engine.Physics.Internal;

/// <summary>Collects tree query hits into a reused list without allocating.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    private readonly List<IDynamicTreeProxy> into;

    public ProxySink(List<IDynamicTreeProxy> into) => this.into = into;

    public void Add(in IDynamicTreeProxy item) => into.Add(item);
}
