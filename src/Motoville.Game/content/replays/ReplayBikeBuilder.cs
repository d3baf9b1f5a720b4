using Motoville.Engine.Animation;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Motoville.Game.content.menu;
using Motoville.Game.content.rider;
using Motoville.Game.content.stunts;
using Motoville.Game.customization;
using Motoville.Game.Replays;
using Motoville.Game.rider;
using Motoville.Game.rider.stunts;
using Motoville.Net;

namespace Motoville.Game.content.replays;

/// <summary>
/// Builds a bike of a replay: the drawn bike of the rider's template with the rider seated on it as on the real
/// bike (the same fit, rig, stunt poses and clothes), every part of it only showing what it is given.
/// </summary>
public static class ReplayBikeBuilder
{
    public static ReplayedBike Build(EngineContext ctx, ReplayRider rider)
    {
        ArgumentNullException.ThrowIfNull(rider);
        var model = BikeCatalog.Models.FirstOrDefault(m => m.TemplateId == rider.BikeTemplate) ?? BikeCatalog.Models[0];
        var root = BikeDisplayModel.Build(ctx, model, null, withRider: false, prepare: bike => MountLook(bike, rider.Look));
        root.SetActive(false);
        ReplayedBike shown;
        ctx.Objects.BeginBuild();
        try
        {
            // The drawn bike keeps the template's frame, whose origin moved after the rider was fitted.
            var shift = -BikeTemplateBuilder.OriginInAxleLayout(model);
            var d = RiderContent.Fit.Default;
            var fit = d with { Seat = d.Seat + shift, RightPeg = d.RightPeg + shift, LeftGround = d.LeftGround + shift };
            var handles = root.Transform.Find("Handles");
            var seated = RiderContent.AttachRider(root, fit: fit, handlebar: handles);
            StuntContent.Equip(root);
            var skin = root.AddComponent<SkinController>();

            foreach (var collider in seated.GetComponentsInChildren<Collider>(true)) collider.Enabled = false;
            foreach (var part in root.GetComponentsInChildren<NetworkBehaviour>(true)) part.DisplayOnly = true;
            var animation = seated.GetComponent<aiaiacontrolador>()!;
            // The recording says what the rider's animation would have decided.
            animation.Enabled = false;

            shown = root.AddComponent<ReplayedBike>();
            shown.body = seated.GetComponent<duralperso>();
            shown.animation = animation;
            shown.animator = seated.GetComponent<Animator>();
            shown.rig = animation.hipIK?.Transform.Parent?.GameObject.GetComponent<Rig>();
            shown.stunts = root.GetComponent<fazacrobacias>();
            shown.skin = skin;
            shown.rideFoot = animation.leftFootIK?.GetComponent<TwoBoneIK>();
            shown.standFoot = animation.leftFootIdleIK?.GetComponent<TwoBoneIK>();
            shown.handles = handles;
            shown.handlesRest = handles?.LocalRotation ?? System.Numerics.Quaternion.Identity;
            shown.frontWheel = handles?.Find("FrontWheelVisual/Spin");
            shown.frontWheelRest = shown.frontWheel?.LocalRotation ?? System.Numerics.Quaternion.Identity;
            shown.rearWheel = root.Transform.Find("RearWheelVisual");
            shown.rearWheelRest = shown.rearWheel?.LocalRotation ?? System.Numerics.Quaternion.Identity;
            shown.clothes = ReplayFormat.IsPackedClothes(rider.Clothes) ? rider.Clothes : string.Empty;
            ContentKit.SetLayerRecursively(root, BikeLayers.Bike);
        }
        finally { ctx.Objects.EndBuild(); }
        root.SetActive(true);
        return shown;
    }

    /// <summary>Mounts and paints the recorded parts on the rideable build, slot by slot; slots the recording does
    /// not name, and parts the bike does not have, stay as built.</summary>
    private static void MountLook(GameObject bike, string look)
    {
        var parts = ReplayLook.Unpack(look);
        if (parts.Count == 0) return;
        // The same order the ridden bike's workshop lists its slots in.
        var slots = bike.GetComponentsInChildren<Category>(true);
        for (int i = 0; i < parts.Count && i < slots.Count; i++)
        {
            var slot = slots[i];
            var part = parts[i];
            if (part.Active < 0 || part.Active >= slot.pieces.Count || slot.pieces[part.Active].Alive() is not { } piece) continue;
            for (int j = 0; j < slot.pieces.Count; j++) slot.pieces[j].Alive()?.Show(j == part.Active);
            if (piece.PrimaryColor.enabled) piece.SetColorPrimary(part.Primary);
            if (piece.SecondaryColor.enabled) piece.SetColorSecondary(part.Secondary);
        }
    }
}
