using System.Numerics;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.content.sounds;
using Motoville.Game.sound;
using Motoville.Game.sound.effects;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.effects;

/// <summary>
/// Adds the exhaust heat, the exhaust models with their engine recordings, the standstill ticking, the ground
/// scrapes and (on the models that have one) the siren to a built bike.
/// </summary>
public static class EffectsContent
{
    public const string ExhaustName = "Exhaust";
    public const string SportExhaustName = "ExhaustEsportivo";
    public const string MegaphoneExhaustName = "ExhaustMegafone";
    public const string MegaphoneExhaustTracks = "Megafone";
    public const string FlamesName = "ExhaustCutFlames";
    public const string SirenName = "Sirene";
    public const string StandName = "StandTick";
    public const string ScrapeName = "Scrape";
    public const string DefaultExhaustTracks = "Original";
    public const string SportExhaustTracks = "Esportivo";

    /// <summary>Speed below which a part lying on the ground makes no scrape.</summary>
    public const float ScrapeSpeed = 1.5f;

    /// <summary>
    /// Equips <paramref name="bikeRoot"/> (a bike body with its "Exhaust" child and, for the exhaust recordings,
    /// the engine clips of <see cref="EngineSoundContent"/>): call it after the engine sound is attached.
    /// </summary>
    public static void Equip(GameObject bikeRoot, bool siren)
    {
        ArgumentNullException.ThrowIfNull(bikeRoot);
        var ctx = bikeRoot.Context;
        var body = bikeRoot.GetComponent<Rigidbody>();
        var exhaust = bikeRoot.Transform.Find(ExhaustName)?.GameObject;

        var exhausts = new List<GameObject>();
        if (exhaust is not null)
        {
            exhausts.Add(exhaust);
            HeatPipe(exhaust);
            // The other models for the workshop to fit; hidden until a part switch activates one. A bike built
            // without its own sport pipe gets a copy of the stock one.
            var sport = bikeRoot.Transform.Find(SportExhaustName)?.GameObject ?? SportExhaust(ctx, bikeRoot, exhaust);
            if (sport is not null)
            {
                exhausts.Add(sport);
                HeatPipe(sport);
                var megaphone = bikeRoot.Transform.Find(MegaphoneExhaustName)?.GameObject;
                if (megaphone is not null)
                {
                    exhausts.Add(megaphone);
                    HeatPipe(megaphone);
                }
            }
        }
        else if (bikeRoot.GetComponentInChildren<AudioSystem>(true) is not null)
        {
            // A bike without an engine (pedals) has no pipe to heat; one with an engine should have it.
            ctx.Log.Warning($"EffectsContent: bike '{bikeRoot.Name}' has no '{ExhaustName}' child; no exhaust heat or exhaust tracks.");
        }

        var clips = bikeRoot.GetComponentInChildren<AudioSystem>(true);
        if (clips is not null && exhausts.Count > 0) ExhaustTracks(bikeRoot, clips, exhausts);

        if (body is not null)
        {
            var stand = Node(ctx, bikeRoot.Transform, StandName, exhaust?.Transform.LocalPosition ?? Vector3.Zero);
            var standSource = Source(stand, EffectSounds.StandTick, 0.35f, loop: true);
            var standing = stand.AddComponent<objsoms>();
            standing.objectSource = standSource;
            standing.objectBody = body;
            standing.objectStopSoundVolume = 0.35f;
            Scrapes(ctx, bikeRoot, body, exhaust);
        }

        if (siren)
        {
            var node = Node(ctx, bikeRoot.Transform, SirenName, new Vector3(0f, 1.1f, 0f));
            var source = Source(node, EffectSounds.Siren, 0.8f, loop: true);
            source.MaxDistance = 400f;
            bikeRoot.AddComponent<zeqopn>().source = source;
        }
    }

    private static void HeatPipe(GameObject pipe)
    {
        var renderer = pipe.GetComponent<Renderer>();
        var heater = pipe.AddComponent<corteEscapamento>();
        heater.escapamento = pipe;
        if (renderer is not null && renderer.MaterialCount > 0)
        {
            int slot = pipe.Tag == corteEscapamento.InvertMaterialTag && renderer.MaterialCount > 1 ? 1 : 0;
            // Both materials are the pipe's own copies, so the glow of one bike never lights another's pipe
            // and the exhaust show button recolours whichever of them is on without copying it again.
            var shared = renderer.SharedMaterials;
            heater.mat1 = renderer.Materials[slot];
            shared[slot] = Palette.Shared.ExhaustHot;
            renderer.SharedMaterials = shared;
            heater.mat2 = renderer.Materials[slot];
            shared[slot] = heater.mat1;
            renderer.SharedMaterials = shared;
        }

        var tip = Node(pipe.Context, pipe.Transform, FlamesName, new Vector3(0f, 0.12f, -0.9f));
        var flames = tip.AddComponent<ParticleEmitter>();
        StyleFlames(flames);
        tip.SetActive(false);
        heater.particle = tip;
        pipe.AddComponent<CutHeatDriver>().heater = heater;
    }

    private static GameObject? SportExhaust(EngineContext ctx, GameObject bikeRoot, GameObject exhaust)
    {
        var mesh = exhaust.GetComponent<MeshFilter>()?.Mesh;
        if (mesh is null) return null;
        var sport = Visual(ctx, bikeRoot.Transform, SportExhaustName, mesh, new Material("ExhaustSport") { MainColor = new Color4(0.18f, 0.18f, 0.2f, 1f), Smoothness = 0.8f },
            exhaust.Transform.LocalPosition, exhaust.Transform.LocalRotation).GameObject;
        sport.Transform.LocalScale = exhaust.Transform.LocalScale * 1.1f;
        sport.SetActive(false);
        return sport;
    }

    private static void ExhaustTracks(GameObject bikeRoot, AudioSystem clips, List<GameObject> exhausts)
    {
        var controller = bikeRoot.AddComponent<EscapamentoAudioController>();
        controller.escapamentos.AddRange(exhausts);
        foreach (var s in new[] { clips.acelerando, clips.reduzindo, clips.parado, clips.corte })
            if (s is not null) controller.audioSources.Add(s);
        controller.faixasPorEscapamento.Add(new FaixasPorEscapamento
        {
            nome = DefaultExhaustTracks,
            // The bike's own engine as built: its voice is the original pipe's sound.
            faixas = [clips.acelerando?.Clip ?? EngineSounds.Accelerating, clips.reduzindo?.Clip ?? EngineSounds.Decelerating,
                clips.parado?.Clip ?? EngineSounds.Idle, clips.corte?.Clip ?? EngineSounds.Cut],
        });
        controller.faixasPorEscapamento.Add(new FaixasPorEscapamento
        {
            nome = SportExhaustTracks,
            faixas = [EffectSounds.SportAccelerating, EffectSounds.SportDecelerating, EffectSounds.SportIdle, EffectSounds.SportCut],
        });
        controller.faixasPorEscapamento.Add(new FaixasPorEscapamento
        {
            nome = MegaphoneExhaustTracks,
            faixas = [MegaphoneSounds.Accelerating, MegaphoneSounds.Decelerating, MegaphoneSounds.Idle, MegaphoneSounds.Cut],
        });
    }

    // The parts that drag when the bike lies down or leans too far: the pipe side, the other footpeg side,
    // and the handlebar ends.
    private static void Scrapes(EngineContext ctx, GameObject bikeRoot, Rigidbody body, GameObject? exhaust)
    {
        // Without a pipe (pedals) the scrapes sit at the cranks, clear of the ground while upright.
        var low = exhaust?.Transform.LocalPosition ?? bikeRoot.Transform.Find(Motoville.Game.content.bikes.BikeTemplateBuilder.PedalsName)?.LocalPosition ?? Vector3.Zero;
        var handles = bikeRoot.Transform.Find("Handles")?.LocalPosition ?? low + new Vector3(0f, 0.8f, 1f);
        Scrape(ctx, bikeRoot, body, "ScrapeRight", new Vector3(0.32f, low.Y + 0.1f, low.Z), new Vector3(0.12f, 0.5f, 0.9f));
        Scrape(ctx, bikeRoot, body, "ScrapeLeft", new Vector3(-0.32f, low.Y + 0.1f, low.Z), new Vector3(0.12f, 0.5f, 0.9f));
        Scrape(ctx, bikeRoot, body, "ScrapeBarRight", handles + new Vector3(0.42f, 0f, 0f), new Vector3(0.14f, 0.14f, 0.3f));
        Scrape(ctx, bikeRoot, body, "ScrapeBarLeft", handles + new Vector3(-0.42f, 0f, 0f), new Vector3(0.14f, 0.14f, 0.3f));
    }

    private static void Scrape(EngineContext ctx, GameObject bikeRoot, Rigidbody body, string name, Vector3 at, Vector3 size)
    {
        var node = Node(ctx, bikeRoot.Transform, name, at);
        var volume = node.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = size;
        Source(node, EffectSounds.Scrape, 0.7f, loop: true);
        var sparks = node.AddComponent<ParticleEmitter>();
        StyleSparks(sparks);
        var scrape = node.AddComponent<colisaosom>();
        scrape.groundSound = EffectSounds.Scrape;
        scrape.scrapeParticles = sparks;
        scrape.minScrapeSpeed = ScrapeSpeed;
        scrape.body = body;
    }

    private static AudioSource Source(GameObject go, AudioClip clip, float volume, bool loop)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        s.SpatialBlend = 0.8f;
        s.MinDistance = 20f;
        s.MaxDistance = 250f;
        return s;
    }

    private static void StyleFlames(ParticleEmitter e)
    {
        e.PlayOnEnable = true;
        e.RateOverTime = 90f;
        e.StartLifetime = new FloatRange(0.1f, 0.22f);
        e.StartSpeed = new FloatRange(3f, 5f);
        e.StartSize = new FloatRange(0.1f, 0.2f);
        e.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.25f);
        e.ColorOverLifetime = ColorGradient.Between(new Color4(1f, 0.55f, 0.15f, 1f), new Color4(0.9f, 0.1f, 0.02f, 0f));
        e.Direction = new Vector3(0f, 0.1f, -1f);
        e.SpreadAngle = 10f;
        e.MaxParticles = 120;
        e.Material = Palette.Shared.Flame;
    }

    private static void StyleSparks(ParticleEmitter e)
    {
        e.PlayOnEnable = false;
        e.RateOverTime = 120f;
        e.StartLifetime = new FloatRange(0.15f, 0.4f);
        e.StartSpeed = new FloatRange(2f, 5f);
        e.StartSize = new FloatRange(0.03f, 0.07f);
        e.ColorOverLifetime = ColorGradient.Between(new Color4(1f, 0.9f, 0.5f, 1f), new Color4(1f, 0.4f, 0.1f, 0f));
        e.Direction = new Vector3(0f, 0.4f, -1f);
        e.SpreadAngle = 35f;
        e.Gravity = 6f;
        e.MaxParticles = 150;
        e.Material = Palette.Shared.Flame;
    }
}
