using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.cameras;

namespace Motoville.Game.online;

/// <summary>
/// Every frame, holds each other rider's name plate above their bike, turned to read from the camera on screen and
/// sized so it stays readable from afar and never fills the view from close by (the front and rider's-eye cameras
/// see other riders from a metre or two). Plates fade out with distance and are hidden while a building (any fixed
/// body) stands between the camera and the plate.
/// </summary>
public sealed class ShowNames : Behaviour
{
    public const float PlateHeight = 2.5f;

    /// <summary>Share of the screen's height a plate takes at most, and at least.</summary>
    public const float MaxScreenShare = 0.06f;
    public const float MinScreenShare = 0.02f;

    /// <summary>Largest growth of a far plate, so a rider at the end of the street is not labelled with a banner.</summary>
    public const float MaxGrowth = 4f;

    /// <summary>Plates are fully drawn up to this distance and gone beyond <see cref="FadeEnd"/>.</summary>
    public const float FadeStart = 60f;
    public const float FadeEnd = 120f;

    private filmagens? chaseCamera;
    private readonly ComponentSearch<fisicaandamoto> bikeSearch = new();

    // Authored colours of each plate, so fading scales them rather than compounding frame after frame.
    private readonly Dictionary<TextMesh, (Color4 Text, Color4 Back)> authored = new();

    protected override void OnFrame()
    {
        bool localBike = fisicaandamoto.Owner is not null;
        if (localBike && !chaseCamera) chaseCamera = Context.Objects.FindObjectOfType<filmagens>();
        var view = Context.Graphics().ScreenCamera;
        var viewer = view is not null ? view.Transform : chaseCamera ? chaseCamera!.Transform : null;
        float fieldOfView = view is not null ? view.FieldOfView : 60f;
        var bikes = bikeSearch.In(Context);
        // Bikes are networked objects, and those are always scene roots.
        for (int i = 0; i < bikes.Count; i++)
        {
            var bike = bikes[i];
            if (bike.IsDestroyed || bike.Transform.Parent is not null) continue;
            if (!bike.IsRemoteCopy || !bike.NamePlate) continue;
            var plate = bike.NamePlate!.Transform;
            if (plate.ChildCount == 0) continue;
            var label = plate.GetChild(0);
            label.Position = bike.Transform.Position + new Vector3(0f, PlateHeight, 0f);
            if (!localBike || viewer is null) continue;
            var fromViewer = label.Position - viewer.Position;
            if (fromViewer.LengthSquared() > 1e-8f) label.Rotation = Rotations.LookAlong(fromViewer);
            var text = label.GameObject.GetComponent<TextMesh>();
            float distance = fromViewer.Length();
            float height = text is null ? 0.5f : text.LineHeight + 2f * text.Padding * text.CharacterSize;
            float scale = PlateScale(distance, fieldOfView, height);
            label.LocalScale = new Vector3(scale, scale, scale);
            if (text is not null) Fade(text, Hidden(viewer.Position, fromViewer, distance) ? 0f : PlateAlpha(distance));
        }
    }

    /// <summary>How much of a plate <paramref name="distance"/> metres away is drawn (1 near, 0 far).</summary>
    public static float PlateAlpha(float distance)
    {
        if (!float.IsFinite(distance)) return 0f;
        return Math.Clamp((FadeEnd - distance) / (FadeEnd - FadeStart), 0f, 1f);
    }

    /// <summary>True when a fixed body (a building, the ground over a crest) lies between the camera and the plate.</summary>
    private static bool Hidden(Vector3 from, Vector3 toPlate, float distance)
    {
        if (distance < 0.5f || distance >= FadeEnd) return false;
        var direction = toPlate / distance;
        // Stop short of the plate: the rider's own body carries the plate and is no wall.
        return Physics.Raycast(from, direction, out var hit, distance - 0.3f, BikeLayers.ProbeMask, QueryTriggerInteraction.Ignore)
               && hit.Rigidbody is null;
    }

    private void Fade(TextMesh text, float alpha)
    {
        if (!authored.TryGetValue(text, out var colours))
        {
            // Plates of riders who left go with them.
            if (authored.Count >= 64)
                foreach (var gone in authored.Keys.Where(t => t.IsDestroyed).ToList()) authored.Remove(gone);
            colours = (text.Color, text.BackgroundColor);
            authored[text] = colours;
        }
        text.Color = colours.Text with { A = colours.Text.A * alpha };
        text.BackgroundColor = colours.Back with { A = colours.Back.A * alpha };
        text.Enabled = alpha > 0f;
    }

    protected override void OnDestroyed() => authored.Clear();

    /// <summary>
    /// The scale that keeps a plate <paramref name="plateHeight"/> metres tall, seen from <paramref name="distance"/>
    /// metres with a vertical field of view of <paramref name="fieldOfView"/> degrees, within the screen shares above.
    /// </summary>
    public static float PlateScale(float distance, float fieldOfView, float plateHeight)
    {
        if (!(plateHeight > 0f)) return 1f;
        float fov = Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 1f, 179f);
        float screen = 2f * MathF.Max(distance, 0.01f) * MathF.Tan(fov * 0.5f * Rotations.DegreesToRadians);
        float share = plateHeight / screen;
        if (share > MaxScreenShare) return MaxScreenShare / share;
        if (share < MinScreenShare) return MathF.Min(MinScreenShare / share, MaxGrowth);
        return 1f;
    }
}
