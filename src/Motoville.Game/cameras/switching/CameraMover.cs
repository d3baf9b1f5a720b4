using System.Collections;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Routines;

namespace Motoville.Game.cameras.switching;

/// <summary>Moves its object (a menu camera) in a straight, evenly timed glide to one of its named poses.</summary>
public sealed class CameraMover : Behaviour
{
    public const string OutOfRangeWarning = "Índice fora do alcance da lista!";

    public CameraPositionRotation[] cameraPositions = [];
    public float transitionDuration = 2f;
    public Routine? moveRoutine;

    /// <summary>Bound to the menu buttons: glides to pose <paramref name="index"/>, replacing any glide under way.</summary>
    public void MoveToPositionByIndex(int index)
    {
        var poses = cameraPositions ?? [];
        if (index < 0 || index >= poses.Length)
        {
            Context.Log.Warning(OutOfRangeWarning);
            return;
        }
        var pose = poses[index];
        if (pose is null)
        {
            Context.Log.Error($"CameraMover on '{GameObject.Name}': pose {index} is not set.");
            return;
        }
        if (moveRoutine is not null)
        {
            StopRoutine(moveRoutine);
            moveRoutine = null;
        }
        Context.Log.Info("Movendo para: " + pose.positionName);
        var routine = StartRoutine(MoveRoutine(pose.position, Rotations.FromEuler(pose.rotation)), nameof(MoveRoutine));
        // A zero-length move is over before it returns; a finished move leaves no handle behind.
        moveRoutine = routine.IsRunning ? routine : null;
    }

    private IEnumerator MoveRoutine(Vector3 endPosition, Quaternion endRotation)
    {
        var startPosition = Transform.Position;
        var startRotation = Transform.Rotation;
        float elapsed = 0f;
        while (true)
        {
            if (elapsed >= transitionDuration)
            {
                Transform.Position = endPosition;
                Transform.Rotation = endRotation;
                moveRoutine = null;
                yield break;
            }
            elapsed += Context.Clock.DeltaTime;
            float t = MathX.Clamp(elapsed / transitionDuration, 0f, 1f);
            Transform.Position = Vector3.Lerp(startPosition, endPosition, t);
            Transform.Rotation = Rotations.Slerp(startRotation, endRotation, t);
            yield return WaitNextFrame.Instance;
        }
    }
}
