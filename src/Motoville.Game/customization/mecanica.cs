using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.cameras.switching;
using Motoville.Game.crash;
using Motoville.Net;

namespace Motoville.Game.customization;

/// <summary>
/// The bike's link to the workshop. Replicates whether the bike is in the workshop; on the owner it swaps the riding
/// controls for the workshop screen, pins the bike at the workshop point, turns crash detection off and drives the
/// workshop camera; on every other machine a bike in the workshop is hidden from the road, and while the local
/// player is in a workshop every other bike is hidden from him.
/// </summary>
public sealed class mecanica : NetworkBehaviour, IWorkshopOrbit
{
    public const string PivotName = "pivo camera";
    public const string OrbitName = "OrbitaRig1";

    private static readonly InstanceStatic<mecanica> OwnerSlot = new();

    public List<Category> categories = new();
    public List<GameObject> ControllersCanvas = new();
    public readonly NetworkVariable<bool> isOnShop = new(false);
    public List<GameObject> childs = new();
    public Rigidbody? rb;
    public bool last;

    /// <summary>Children this copy hid, to show again; a child that was already off stays off.</summary>
    private readonly List<GameObject> hidden = new();
    private readonly List<Collider> hiddenColliders = new();
    private bool started;
    private bool roleApplied;
    private bool ownerRole;

    public mecanica()
    {
        RegisterVariable("isOnShop", isOnShop);
    }

    /// <summary>The local player's bike.</summary>
    public static mecanica? Owner { get => OwnerSlot.Value; set => OwnerSlot.Value = value; }

    public static GameObject? pivoCamera { get => WorkshopCameraState.Current.pivoCamera.Alive(); set => WorkshopCameraState.Current.pivoCamera = value; }
    public static OrbitRig? orbitCamera { get => WorkshopCameraState.Current.orbitCamera.Alive(); set => WorkshopCameraState.Current.orbitCamera = value; }
    public static float realRadius { get => WorkshopCameraState.Current.realRadius; set => WorkshopCameraState.Current.realRadius = value; }
    public static float realHeight { get => WorkshopCameraState.Current.realHeight; set => WorkshopCameraState.Current.realHeight = value; }
    public static Vector3 realPivoPosition { get => WorkshopCameraState.Current.realPivoPosition; set => WorkshopCameraState.Current.realPivoPosition = value; }
    public static bool isOnOficina { get => WorkshopCameraState.Current.isOnOficina; set => WorkshopCameraState.Current.isOnOficina = value; }

    OrbitRig? IWorkshopOrbit.orbitCamera => ownerRole && isOnShop.Value ? orbitCamera : null;

    /// <summary>The children of the bike this copy has hidden.</summary>
    public bool IsHidden => hidden.Count > 0;

    protected override void OnStart()
    {
        categories = GameObject.GetComponentsInChildren<Category>(true);
        childs.Clear();
        foreach (var child in Transform.Children) childs.Add(child.GameObject);
        isOnShop.OnValueChanged += OnShopChanged;
        rb = GetComponent<Rigidbody>();
        started = true;
        if (IsSpawned || NetworkManager is not { IsListening: true }) ApplyRole();
    }

    protected override void OnNetworkSpawn()
    {
        if (started) ApplyRole();
    }

    private void ApplyRole()
    {
        if (roleApplied) return;
        roleApplied = true;
        ownerRole = Simulates;
        if (!ownerRole)
        {
            OnShopChanged(false, isOnShop.Value);
            return;
        }
        Owner = this;
        var pivot = Transform.Find(PivotName)?.GameObject;
        var rig = Transform.Find(OrbitName)?.GameObject.GetComponent<OrbitRig>();
        pivoCamera = pivot;
        orbitCamera = rig;
        if (pivot is not null) realPivoPosition = pivot.Transform.LocalPosition;
        if (rig is not null)
        {
            realHeight = rig.MiddleOrbit.Height;
            realRadius = rig.MiddleOrbit.Radius;
            rig.Enabled = false;
        }
    }

    protected override void OnDestroyed()
    {
        isOnShop.OnValueChanged -= OnShopChanged;
        if (ownerRole && isOnOficina && Owner is null) isOnOficina = false;
    }

    private void OnShopChanged(bool previous, bool v)
    {
        if (!roleApplied) return;
        if (ownerRole)
        {
            OwnerChanged(v);
            return;
        }
        if (isOnOficina) return;
        SetHidden(v);
    }

    private void OwnerChanged(bool v)
    {
        var shop = OficinaSystem.Instance;
        if (shop is not null)
        {
            shop.oficinaCanvas.Alive()?.SetActive(v);
            shop.ControllerCanvas.Alive()?.SetActive(!v);
        }
        foreach (var c in ControllersCanvas) c.Alive()?.SetActive(!v);
        var crash = GetComponent<mlkcaido>();
        if (crash is not null) crash.Enabled = !v;
        // The riding input stays off inside: keys pressed at the workshop neither rev nor steer the pinned bike.
        var input = GetComponent<giradirecao>();
        if (input is not null) input.Enabled = !v;
        var moto = GetComponent<fisicaandamoto>();
        if (moto is not null && v) moto.customSteerAxis = moto.customAccelerationAxis = moto.rawCustomAccelerationAxis = 0f;
        if (shop?.oficinaPlace.Alive() is { } place) Pin(place.Transform, snap: true);
        var rig = orbitCamera;
        if (!v)
        {
            ResetCamera();
            if (rig is not null) rig.Enabled = false;
            return;
        }
        var switcher = GameObject.GetComponentInChildren<mudancasfilmadora>(true);
        if (switcher is not null && !switcher.isCamera1Active) switcher.SwitchCamera();
        if (rig is not null)
        {
            rig.Camera = Context.Objects.FindWithTag(Engine.Graphics.Camera.MainCameraTag)?.Transform;
            rig.Follow = rig.LookAt = pivoCamera?.Transform;
            // The view opens on the bike's right side, a little ahead of it.
            rig.Heading = MathX.Wrap(Rotations.ToEuler(Transform.Rotation).Y + 235f, 360f);
            rig.Enabled = true;
        }
    }

    protected override void OnFrame()
    {
        if (!roleApplied) return;
        if (ownerRole)
        {
            if (isOnShop.Value && OficinaSystem.Instance?.oficinaPlace.Alive() is { } place) Pin(place.Transform, snap: false);
            isOnOficina = isOnShop.Value;
            last = isOnOficina;
            return;
        }
        bool local = isOnOficina;
        if (local != last)
        {
            if (local) SetHidden(true);
            else if (!isOnShop.Value) SetHidden(false);
        }
        last = local;
    }

    /// <summary>Holds the bike over the workshop point, facing its way, free only to settle vertically.</summary>
    private void Pin(Transform place, bool snap)
    {
        var body = rb;
        if (body is not null)
        {
            var v = body.Velocity;
            body.Velocity = new Vector3(0f, v.Y, 0f);
            var w = body.AngularVelocity;
            body.AngularVelocity = new Vector3(w.X, 0f, w.Z);
        }
        var at = place.Position;
        var own = Transform.Position;
        var e = Rotations.ToEuler(Transform.Rotation);
        float yaw = Rotations.ToEuler(place.Rotation).Y;
        if (snap) e = new Vector3(0f, yaw, 0f);
        Transform.SetPositionAndRotation(new Vector3(at.X, snap ? MathF.Max(own.Y, at.Y) : own.Y, at.Z), Rotations.FromEuler(e.X, yaw, e.Z));
    }

    private void SetHidden(bool hide)
    {
        if (hide)
        {
            if (hidden.Count > 0) return;
            foreach (var child in Transform.Children)
                if (child.GameObject.ActiveSelf) hidden.Add(child.GameObject);
            foreach (var go in hidden) go.SetActive(false);
            // A hidden bike is no invisible obstacle on the road either.
            foreach (var c in GameObject.GetComponents<Collider>())
                if (c.Enabled) { hiddenColliders.Add(c); c.Enabled = false; }
            return;
        }
        foreach (var go in hidden) go.Alive()?.SetActive(true);
        hidden.Clear();
        foreach (var c in hiddenColliders) if (c.Alive() is { } alive) alive.Enabled = true;
        hiddenColliders.Clear();
    }

    /// <summary>Puts the workshop camera back on its authored point and orbit.</summary>
    public static void ResetCamera()
    {
        if (orbitCamera is { } rig)
        {
            rig.MiddleOrbit.Height = realHeight;
            rig.MiddleOrbit.Radius = realRadius;
        }
        if (pivoCamera is { } pivot) pivot.Transform.LocalPosition = realPivoPosition;
    }
}
