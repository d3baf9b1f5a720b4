using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.bike;
using Motoville.Game.cameras;

namespace Motoville.Game.online;

/// <summary>Every frame, holds each other rider's name plate above their bike, turned to read from the chase camera.</summary>
public sealed class ShowNames : Behaviour
{
    public const float PlateHeight = 2.5f;

    private filmagens? chaseCamera;

    protected override void OnFrame()
    {
        bool localBike = fisicaandamoto.Owner is not null;
        if (localBike && !chaseCamera) chaseCamera = Context.Objects.FindObjectOfType<filmagens>();
        var objects = Context.Objects.All;
        // Bikes are networked objects, and those are always scene roots.
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.Transform.Parent is not null || go.IsDestroyed) continue;
            var bike = go.GetComponent<fisicaandamoto>();
            if (bike is null || !bike.IsRemoteCopy || !bike.NamePlate) continue;
            var plate = bike.NamePlate!.Transform;
            if (plate.ChildCount == 0) continue;
            var label = plate.GetChild(0);
            label.Position = bike.Transform.Position + new Vector3(0f, PlateHeight, 0f);
            if (localBike && chaseCamera)
                label.Rotation = Rotations.LookAlong(label.Position - chaseCamera!.Transform.Position);
        }
    }
}
