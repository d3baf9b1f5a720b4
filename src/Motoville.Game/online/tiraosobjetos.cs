using Motoville.Engine.Core;
using Motoville.Net;

namespace Motoville.Game.online;

/// <summary>
/// On every peer that does not own the object, removes the listed components and objects (the parts only the
/// owner needs: input, on-screen controls, local effects). It acts once, as soon as the copy is live here, so the
/// removed parts never start on it. Networked components stay: every peer's copy must keep the same layout.
/// </summary>
public sealed class tiraosobjetos : NetworkBehaviour
{
    public Component?[] components = [];
    public GameObject?[] objects = [];

    private bool acted;

    /// <summary>True once this copy was found to be another peer's and was stripped.</summary>
    public bool Stripped { get; private set; }

    protected override void OnNetworkSpawn() => Act();

    protected override void OnStart()
    {
        if (IsSpawned) Act();
    }

    private void Act()
    {
        if (acted) return;
        acted = true;
        if (IsOwner) return;
        Stripped = true;
        foreach (var c in components)
        {
            if (c is null || c.IsDestroyed) continue;
            if (c is NetworkBehaviour)
            {
                Context.Log.Warning($"tiraosobjetos on '{GameObject.Name}' keeps {c.GetType().Name}: networked components stay on every copy.");
                continue;
            }
            if (c is Behaviour b) b.Enabled = false;
            GameObject.Destroy(c);
        }
        foreach (var o in objects)
        {
            if (o is null || o.IsDestroyed) continue;
            if (o.GetComponentInChildren<NetworkBehaviour>(true) is not null)
            {
                Context.Log.Warning($"tiraosobjetos on '{GameObject.Name}' keeps '{o.Name}': it carries networked components.");
                continue;
            }
            o.SetActive(false);
            GameObject.Destroy(o);
        }
    }
}
