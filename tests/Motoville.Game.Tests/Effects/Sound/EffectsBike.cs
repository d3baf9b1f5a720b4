/*
 * Gives the exhaust tests a bike that has just what the effects need, in a world of its own. The
 * constructor builds the body, the pipe, the engine clips and the cut button, then equips the
 * effects. Tests then hold or release the cut with Cut, let time pass with Run and inspect the
 * parts through Do. The bike owns its world, so disposing of the bike ends both.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.content;
using Motoville.Game.content.effects;
using Motoville.Game.content.sounds;
using Motoville.Game.sound;
using Motoville.Game.sound.effects;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Effects.Sound;

/// <summary>A small bike body with an exhaust and the engine clips, equipped with the effects, off the network.</summary>
public sealed class EffectsBike : IDisposable
{
    /// <summary>
    /// World is set by its initialiser, before this body runs. The order inside matters: the heater
    /// can be fetched from the pipe only after Equip, and the cut button is linked to the clips
    /// before it.
    /// </summary>
    public EffectsBike(bool siren = false)
    {
        World.Do(() =>
        {
            var ctx = World.Context;
            Root = new GameObject(ctx, "Bike");
            Body = Root.AddComponent<Rigidbody>();
            // There is no ground here, so with gravity the body would fall all through a 30 s run.
            Body.UseGravity = false;
            Root.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 1.4f);
            var pipe = ContentKit.Visual(ctx, Root.Transform, EffectsContent.ExhaustName, MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.8f)),
                Palette.Shared.ExhaustCold, new Vector3(0.2f, 0.2f, 0f));
            Pipe = pipe;
            Clips = EngineSoundContent.Attach(Root);
            var buttonObject = new GameObject(ctx, "CutButton");
            CutButton = buttonObject.AddComponent<butoesdoandroid>();
            CutButton.direction = 1;
            Clips.corteBtn = CutButton;
            EffectsContent.Equip(Root, siren);
            Heater = pipe.GetComponent<corteEscapamento>()!;
        });
    }

    public BareWorld World { get; } = new();
    public GameObject Root { get; private set; } = null!;
    public Rigidbody Body { get; private set; } = null!;
    public MeshRenderer Pipe { get; private set; } = null!;
    public AudioSystem Clips { get; private set; } = null!;
    public butoesdoandroid CutButton { get; private set; } = null!;
    public corteEscapamento Heater { get; private set; } = null!;

    /// <summary>
    /// The button stays as it was left until the opposite call, so one Cut(true) covers all the Run
    /// calls after it.
    /// </summary>
    public void Cut(bool held) => World.Do(() => { if (held) CutButton.OnPointerDown(); else CutButton.OnPointerUp(); });

    public void Run(double seconds) => World.Host.RunSeconds(seconds);

    public T Do<T>(Func<T> f) => World.Do(f);

    public void Do(Action f) => World.Do(f);

    public void Dispose() => World.Dispose();
}
