using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.bike;
using Motoville.Game.crash;

namespace Motoville.Game.cameras.switching;

/// <summary>
/// The camera button's work on the player's bike: cycles the chase camera, the rider's-eye camera and a third
/// camera, hides the helmet and head while looking through the rider's eyes, and tilts that view with a wheelie.
/// </summary>
public sealed class mudancasfilmadora : Behaviour, ICameraSwitch
{
    public const int CameraCount = 3;

    public Camera? camera1;
    public Camera? camera2;
    public Camera? camera3;
    /// <summary>The bike controller of this switcher's bike.</summary>
    public fisicaandamoto? mt;
    public GameObject? capacete;
    public GameObject? Cabeça;
    public bool isCamera1Active = true;
    public bool isCameraFrontActive = true;
    public Vector3 cameraOffWheelieOffset = new(10f, 0f, 0f);
    public int RotacaoCamera = 63;
    public int currentCameraIndex;
    public Camera?[] cameras = new Camera?[CameraCount];

    private bool started;

    bool ICameraSwitch.isCamera1Active => isCamera1Active;
    GameObject? ICameraSwitch.camera1 => camera1 ? camera1!.GameObject : null;
    GameObject? ICameraSwitch.camera2 => camera2 ? camera2!.GameObject : null;

    protected override void OnStart()
    {
        var main = Camera.Main ?? Context.Objects.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (main is not null) camera1 = main;
        else Context.Log.Warning($"mudancasfilmadora on '{GameObject.Name}': no main camera; the first camera stays as authored.");
        if (!camera2) Context.Log.Error($"mudancasfilmadora on '{GameObject.Name}': no rider's-eye camera (camera2).");
        if (!camera3) Context.Log.Error($"mudancasfilmadora on '{GameObject.Name}': no third camera (camera3).");
        BuildCycle();
        started = true;

        currentCameraIndex = Wrap(currentCameraIndex);
        for (int i = 0; i < CameraCount; i++)
            if (i != currentCameraIndex) SetCameraActive(cameras[i], false);
        SetCameraActive(cameras[currentCameraIndex], true);
        isCamera1Active = currentCameraIndex == 0;
        ShowRiderHead(isCamera1Active);
        mt = fisicaandamoto.Owner;
    }

    protected override void OnFrame()
    {
        var owner = fisicaandamoto.Owner;
        if (owner is null) return;
        // The bike may start after this switcher; pick it up as soon as it is there.
        if (!mt) mt = owner;

        float pitch = cameraOffWheelieOffset.X;
        if (owner.isOnWheelie)
        {
            var forward = mt!.Transform.Forward;
            var level = Rotations.Forward(Rotations.FromEuler(0f, mt.Transform.EulerAngles.Y, 0f));
            float wheelie = Rotations.Angle(forward, level);
            pitch = cameraOffWheelieOffset.X + (wheelie - RotacaoCamera);
        }

        if (!camera2) return;
        var eye = camera2!.Transform;
        eye.LocalRotation = Rotations.LerpUnclamped(eye.LocalRotation, Rotations.FromEuler(pitch, 0f, 0f), Context.Clock.DeltaTime * 5f);
    }

    /// <summary>The camera button: the next camera of the cycle, never while the rider is off the bike.</summary>
    public void SwitchCamera()
    {
        var parent = Transform.Parent;
        var crash = parent is null ? null : parent.GameObject.GetComponent<ICrashStatus>();
        if (crash is not null && crash.dislodged) return;
        if (!started) BuildCycle();

        currentCameraIndex = Wrap(currentCameraIndex);
        SetCameraActive(cameras[currentCameraIndex], false);
        currentCameraIndex = (currentCameraIndex + 1) % CameraCount;
        var next = cameras[currentCameraIndex];
        MatchRenderDistance(next);
        SetCameraActive(next, true);

        isCamera1Active = currentCameraIndex != 1;
        ShowRiderHead(isCamera1Active);
    }

    private void BuildCycle()
    {
        if (cameras is null || cameras.Length != CameraCount) cameras = new Camera?[CameraCount];
        cameras[0] = camera1;
        cameras[1] = camera2;
        cameras[2] = camera3;
    }

    /// <summary>The render distance setting reaches the main camera only, so the other views take its far clip.</summary>
    private void MatchRenderDistance(Camera? next)
    {
        if (!next || !camera1 || next == camera1) return;
        float far = camera1!.FarClip;
        if (far > next!.NearClip) next.FarClip = far;
    }

    private void ShowRiderHead(bool visible)
    {
        if (capacete) capacete!.SetActive(visible);
        if (Cabeça) Cabeça!.SetActive(visible);
    }

    private static void SetCameraActive(Camera? camera, bool active)
    {
        if (camera) camera!.GameObject.SetActive(active);
    }

    private static int Wrap(int index) => ((index % CameraCount) + CameraCount) % CameraCount;
}
