using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.crash;

namespace Motoville.Game.customization;

/// <summary>
/// The ride scene's workshop: shows the enter button while the local bike is near the workshop point, and takes the
/// player in and out (back from the part list returns to the category list; back from there leaves).
/// </summary>
public sealed class OficinaSystem : Behaviour
{
    /// <summary>The enter button shows below this distance from the workshop point.</summary>
    public const float EnterDistance = 3f;

    private static readonly InstanceStatic<OficinaSystem> InstanceSlot = new();

    public GameObject? enterOficinaBtn;
    public GameObject? oficinaPlace;
    public GameObject? ControllerCanvas;
    public GameObject? oficinaCanvas;
    public List<GameObject> objsToDeactivate = new();
    public mlkcaido? mt;

    /// <summary>Enters from the keyboard while the enter button shows.</summary>
    public KeyCode enterKey = KeyCode.E;

    /// <summary>Shown while the scene is built so its parts register, hidden before the first frame.</summary>
    public GameObject? hideOnStart;

    private readonly List<GameObject> hiddenInside = new();

    public static OficinaSystem? Instance => InstanceSlot.Value;

    protected override void OnAwake()
    {
        if (Instance is null) InstanceSlot.Value = this;
    }

    protected override void OnStart()
    {
        hideOnStart.Alive()?.SetActive(false);
        hideOnStart = null;
    }

    protected override void OnFrame()
    {
        var owner = mecanica.Owner;
        if (owner is null)
        {
            enterOficinaBtn.Alive()?.SetActive(false);
            return;
        }
        if (mt.Alive() is null && fisicaandamoto.Owner is { } bike) mt = bike.GetComponent<mlkcaido>();
        bool show = CanEnter(owner);
        var button = enterOficinaBtn.Alive();
        if (button is not null && button.ActiveSelf != show) button.SetActive(show);
        if (show && Context.Input.GetKeyDown(enterKey)) EnterOficina(true);
    }

    /// <summary>Near the workshop point, outside it, and riding (not thrown off).</summary>
    public bool CanEnter(mecanica owner)
    {
        var place = oficinaPlace.Alive();
        if (place is null) return false;
        bool near = Vector3.Distance(place.Transform.Position, owner.Transform.Position) < EnterDistance;
        bool thrown = mt.Alive() is { } crash && crash.dislodged.Value;
        return near && !owner.isOnShop.Value && !thrown;
    }

    public void EnterOficina(bool value)
    {
        var owner = mecanica.Owner;
        if (owner is null) return;
        var menu = OficinaMenu.Instance;
        if (value)
        {
            if (owner.isOnShop.Value) return;
            owner.isOnShop.Value = true;
            // Only what shows now is hidden, so leaving never brings up a control that was off (a siren the bike lacks).
            hiddenInside.Clear();
            foreach (var o in objsToDeactivate)
                if (o.Alive() is { ActiveSelf: true } shown) { hiddenInside.Add(shown); shown.SetActive(false); }
            menu?.GetCategorias();
            return;
        }
        if (menu is not null && menu.onPieces)
        {
            OficinaDropdownController.Instance?.piece.Alive()?.ColorsUpdate();
            menu.GetCategorias();
            mecanica.ResetCamera();
            return;
        }
        owner.isOnShop.Value = false;
        foreach (var o in hiddenInside) o.Alive()?.SetActive(true);
        hiddenInside.Clear();
    }
}
