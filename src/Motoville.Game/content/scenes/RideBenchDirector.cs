using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.cameras;
using Motoville.Game.content.bikes;
using Motoville.Game.content.town;
using Motoville.Game.crash;

namespace Motoville.Game.content.scenes;

/// <summary>
/// Runs the "RideBench" scene: puts the bot riders on the town's outer ring road spread along it (each with its own
/// lean frame), throws the chosen ones off, and keeps the chase camera on the first rider, who never crashes.
/// </summary>
public sealed class RideBenchDirector : Behaviour
{
    /// <summary>Half the side of the ring road, on the outer streets.</summary>
    private static readonly float Ring = TownBuilder.Streets[^1];
    private const float LaneOffset = 2.5f;

    private readonly List<RideBot> bots = new();
    private filmagens? chase;

    public IReadOnlyList<RideBot> Bots => bots;

    protected override void OnStart()
    {
        var options = RideBenchOptions.For(Context);
        var template = Context.Templates.Get(BikeCatalog.ForIndex(0).TemplateId);
        if (template is null) { Context.Log.Error("The bench has no bike template to ride."); return; }
        chase = Context.Objects.FindWithTag(Camera.MainCameraTag)?.GetComponent<filmagens>();

        int count = options.Bikes;
        int crashed = options.Crashed;
        for (int i = 0; i < count; i++)
        {
            // Alternate lanes, both riding the same way round, spread evenly along the ring.
            float lane = i % 2 == 0 ? -LaneOffset : LaneOffset;
            var loop = RingLoop(Ring + lane);
            // Half a gap from the corners, so nobody starts in a turn.
            float along = (i + 0.5f) / count * 4f;
            int side = (int)along;
            var start = Vector3.Lerp(loop[side], loop[(side + 1) % 4], along - side);
            var next = loop[(side + 1) % 4];
            float heading = MathF.Atan2(next.X - start.X, next.Z - start.Z) * Rotations.RadiansToDegrees;
            var bike = Context.Instantiate(template, start, Rotations.FromEuler(0f, heading, 0f));
            bike.Name = $"{bike.Name} bot {i}";
            AddLeanFrame(bike);
            // The bench points the chase camera itself; the bots' own camera target choice stays out of it.
            if (bike.GetComponent<quantidadefps>() is { } selector) selector.Enabled = false;
            // Only the watched rider's HUD is shown, as in a ride: every bike carries its own touch buttons at the
            // same place on screen, and the others' would stack their translucent discs over the lead's.
            if (i > 0) HideHud(bike);
            var bot = bike.AddComponent<RideBot>();
            bot.loop = loop;
            bot.nextPoint = (side + 1) % 4;
            // The last riders crash, one every half second from the second second on.
            if (i >= count - crashed) bot.crashAfter = 2f + (i - (count - crashed)) * 0.5f;
            bots.Add(bot);
        }
        Context.ReportState[RideBenchReport.StateKey] = new RideBenchReport(Context, this);
    }

    private static void HideHud(GameObject bike)
    {
        foreach (var canvas in bike.GetComponentsInChildren<Canvas>(true)) canvas.Enabled = false;
    }

    private static Vector3[] RingLoop(float half) =>
    [
        new(-half, 0.08f, -half),
        new(half, 0.08f, -half),
        new(half, 0.08f, half),
        new(-half, 0.08f, half),
    ];

    private void AddLeanFrame(GameObject bike)
    {
        var frame = new GameObject(Context, bike.Name + " lean frame");
        var body = frame.AddComponent<Engine.Physics.Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var follower = frame.AddComponent<asconfigurcoes>();
        follower.mt = bike.GetComponent<fisicaandamoto>();
        frame.Transform.SetPositionAndRotation(bike.Transform.Position, bike.Transform.Rotation);
        var joint = bike.GetComponent<Engine.Physics.ConfigurableJoint>();
        if (joint is not null) joint.ConnectedBody = body;
    }

    protected override void OnAfterFrame()
    {
        if (bots.Count == 0) return;
        var lead = bots[0];
        if (chase is not null && !chase.IsDestroyed && !lead.IsDestroyed && chase.target != lead.Transform) chase.target = lead.Transform;
        // A thrown bot's ragdoll brings its own camera; only the lead rider is watched.
        for (int i = 1; i < bots.Count; i++)
        {
            var crash = bots[i].IsDestroyed ? null : bots[i].GetComponent<mlkcaido>();
            var holder = crash?.instantiatedRagdoll.Alive()?.GetComponent<CameraHolder>();
            if (holder?.camera is { } cam && cam.ActiveSelf) cam.SetActive(false);
        }
    }
}
