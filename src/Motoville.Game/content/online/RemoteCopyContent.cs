using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.common;
using Motoville.Game.menus;
using Motoville.Game.online;
using Motoville.Net;

namespace Motoville.Game.content.online;

/// <summary>
/// For a bike template, as its last step: <see cref="tiraosobjetos"/> with the parts only the rider's own copy
/// needs, so other peers' copies lose them when they start.
/// </summary>
public static class RemoteCopyContent
{
    /// <summary>
    /// Lists the rider's input, the burnout (its trail, smoke and skid button follow the local input), the camera
    /// target selector and every on-screen control the bike carries (canvases, controls, touch buttons, the exhaust
    /// show effect). Networked components are never listed. Calling it again changes nothing.
    /// </summary>
    public static tiraosobjetos Equip(GameObject bikeRoot)
    {
        ArgumentNullException.ThrowIfNull(bikeRoot);
        var existing = bikeRoot.GetComponent<tiraosobjetos>();
        if (existing is not null) return existing;

        var list = new List<Component?>();
        void Add<T>() where T : class
        {
            foreach (var c in bikeRoot.GetComponentsInChildren<T>(true))
                if (c is Component component && component is not NetworkBehaviour && !list.Contains(component)) list.Add(component);
        }
        Add<giradirecao>();
        Add<BurnoutController>();
        Add<quantidadefps>();
        Add<colooo>();
        Add<TouchHoldButton>();
        Add<UiControl>();
        Add<Canvas>();

        var strip = bikeRoot.AddComponent<tiraosobjetos>();
        strip.components = list.ToArray();
        strip.objects = [];
        return strip;
    }
}
