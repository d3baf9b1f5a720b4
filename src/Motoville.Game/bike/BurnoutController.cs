using System.Numerics;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.common;
using Motoville.Game.menus;

namespace Motoville.Game.bike;

/// <summary>
/// Standing burnout: below 1 m/s the skid button is shown, and while it is held the bike spins about its pivot at
/// a rate set by the steering, leans into the spin, turns its rear wheel, smokes, squeals and lays a rubber trail.
/// Works on the local rider's bike only.
/// </summary>
public sealed class BurnoutController : Behaviour
{
    private static readonly InstanceStatic<BurnoutController> Instance = new();

    public fisicaandamoto? movimentamotos;
    public List<ParticleEmitter> particleSystems = new();
    public float Curva = 20f;
    public float baseRotationSpeed = 10f;
    public float MovimentRotationSpeed = 10f;
    public Transform? rotationPivot;
    public TrailLine? lineRenderer;
    public Transform? rodaTraseira;
    /// <summary>A burnout is on: nearly stopped with the skid button held.</summary>
    public bool TG;
    /// <summary>No burnout held over from the last step: the bike turns at the moving rate.</summary>
    public bool Ty;
    public List<Vector3> pontosRastro = new();
    public float distanciaParaAdicionarPonto = 0.2f;
    public int limiteDePontos = 50;
    public float raycastDistancia = 2f;
    public List<AudioSource> squealSources = new();
    public float FloatCurva;
    public float LerpRoda;

    /// <summary>The last burnout controller started.</summary>
    public static BurnoutController? instance { get => Instance.Value; set => Instance.Value = value; }

    public GameObject? buttonDerrapagem;
    /// <summary>Seconds since the burnout ended; the lean eases back for the first half second.</summary>
    public float ii;

    private TouchHoldButton? exhaustButton;

    protected override void OnStart()
    {
        instance = this;
        movimentamotos = GetComponent<fisicaandamoto>();
        if (lineRenderer is not null) lineRenderer.PositionCount = 0;
        buttonDerrapagem = DerrapagemButton.instance?.Transform.Parent?.GameObject;
        exhaustButton = GameObject.GetComponentInChildren<colooo>(true)?.GameObject.GetComponentInChildren<TouchHoldButton>(true);
    }

    /// <summary>Starts the squeal: only the first source on a fresh burnout, all of them otherwise.</summary>
    public void Play()
    {
        for (int i = 0; i < squealSources.Count; i++)
        {
            squealSources[i].Alive()?.Play();
            if (Ty) break;
        }
    }

    public void Stop()
    {
        foreach (var s in squealSources) s.Alive()?.Stop();
    }

    public void Clear(bool keep)
    {
        if (!keep) pontosRastro.Clear();
        TG = keep;
    }

    protected override void OnFrame()
    {
        var bike = movimentamotos;
        if (bike is null || bike.IsDestroyed || !bike.Simulates) return;
        float dt = Context.Clock.DeltaTime;
        float v = bike.currentSpeed;
        float s = bike.customSteerAxis;

        if (buttonDerrapagem is null || buttonDerrapagem.IsDestroyed)
            buttonDerrapagem = DerrapagemButton.instance?.Transform.Parent?.GameObject;
        if (buttonDerrapagem is not null && buttonDerrapagem.ActiveSelf != v < 1f) buttonDerrapagem.SetActive(v < 1f);

        Ty = !(TG && v < 1f);
        var skid = DerrapagemButton.instance;
        TG = v < 1f && skid is not null && skid.buttonPressed > 0;

        float r = Ty ? MovimentRotationSpeed : baseRotationSpeed;
        var q = Rotations.FromAxisAngle(Vector3.UnitY, r * s * dt);
        var pivot = rotationPivot is not null && !rotationPivot.IsDestroyed ? rotationPivot.Position : Transform.Position;
        var o = Rotations.Rotate(q, Transform.Position - pivot);
        var turned = Rotations.ToEuler(q * Transform.Rotation);

        if (TG)
        {
            if (exhaustButton is not null && !exhaustButton.IsDestroyed) exhaustButton.buttonPressed = 1;
            ii = 0f;
            var first = particleSystems.Count > 0 ? particleSystems[0] : null;
            if (first is not null && !first.IsPlaying) foreach (var p in particleSystems) p.Alive()?.Play();
            var squeal = squealSources.Count > 0 ? squealSources[0] : null;
            if (squeal is not null && !squeal.IsPlaying) Play();
            float k = MathX.Clamp01(dt * 3f);
            for (int i = 0; i < 2 && i < squealSources.Count; i++)
                squealSources[i].Volume += (MathF.Abs(s) - squealSources[i].Volume) * k;

            float a = MathF.Abs(s) <= 0.1f ? 0f : s >= 0f ? -Curva : Curva;
            FloatCurva += (a - FloatCurva) * k;
            LerpRoda += (a * 0.2f * s - LerpRoda) * k;

            Transform.SetPositionAndRotation(pivot + o, Rotations.FromEuler(turned.X, turned.Y, FloatCurva));
            if (rodaTraseira is not null && !rodaTraseira.IsDestroyed)
            {
                float turn = LerpRoda >= 0f ? LerpRoda : -LerpRoda * LerpRoda;
                rodaTraseira.LocalRotation = Rotations.Normalize(rodaTraseira.LocalRotation * Rotations.FromAxisAngle(Vector3.UnitX, turn));
            }
            AdicionarPontoRastro();
            return;
        }

        FloatCurva += (0f - FloatCurva) * MathX.Clamp01(dt * 7f);
        ii += dt;
        if (ii < 0.5f) Transform.Rotation = Rotations.FromEuler(turned.X, turned.Y, FloatCurva);
        if (squealSources.Count > 0 && squealSources[0] is { IsPlaying: true }) Stop();
        if (particleSystems.Count > 0 && particleSystems[0] is { IsPlaying: true })
            foreach (var p in particleSystems) p.Alive()?.Stop();
    }

    /// <summary>Adds a trail point on the ground under the trail line, at least the set distance from the last one.</summary>
    public void AdicionarPontoRastro()
    {
        if (lineRenderer is null || lineRenderer.IsDestroyed) return;
        if (!BikeProbes.Ray(lineRenderer.Transform.Position, -Vector3.UnitY, raycastDistancia, out var hit)) return;
        var p = hit.Point + new Vector3(0f, 0.01f, 0f);
        if (pontosRastro.Count > 0 && Vector3.Distance(p, pontosRastro[^1]) < distanciaParaAdicionarPonto) return;
        pontosRastro.Add(p);
        LimitarRastro();
        AtualizarRastro();
    }

    /// <summary>Drops the oldest point once the trail holds more than its limit.</summary>
    public void LimitarRastro()
    {
        if (pontosRastro.Count > limiteDePontos) pontosRastro.RemoveAt(0);
    }

    public void AtualizarRastro()
    {
        if (lineRenderer is null || lineRenderer.IsDestroyed) return;
        lineRenderer.SetPositions(pontosRastro);
    }
}
