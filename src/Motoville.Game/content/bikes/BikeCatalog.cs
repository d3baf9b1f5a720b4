/*
 * Defines each bike as one static BikeModel and lists them in Models, whose order gives every bike
 * its index. That index is what gets stored for the chosen bike and what BikeAccess uses to look
 * up unlocks, so it works as a saved identifier as well as a position. ForIndex turns a stored
 * index into a model and checks only the range, giving the first bike for -1 or for 8 with eight
 * models; whether the bike is unlocked is a separate question, answered by BikeAccess.Rideable.
 * RegisterTemplates makes the same models available to an engine context under their TemplateId.
 * The models are shared by all contexts, so treat them as read-only.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.content.sounds;

namespace Motoville.Game.content.bikes;

/// <summary>The rideable bikes, in garage order: the index is the stored "IdBike".</summary>
public static class BikeCatalog
{
    /// <summary>
    /// The baseline bike: it sets only its ids and three colours and takes everything else, from
    /// wheel size to tuning and voice, from the defaults of BikeModel. Changing a default there
    /// changes this bike, and also any other model that leaves the same value out: Trike sets no
    /// Slots, Rake or HeadHeight, PoliceBike no Slots or HeadHeight, and Bicycle no Voice. It has
    /// to stay free to ride, because BikeAccess.Rideable falls back to index 0 without checking
    /// that bike's own lock.
    /// </summary>
    public static readonly BikeModel StreetBike = new()
    {
        TemplateId = "bike.street",
        DisplayName = "StreetBike",
        Paint = Color4.FromBytes(214, 40, 48),
        Accent = Color4.FromBytes(246, 246, 246),
        Frame = Color4.FromBytes(38, 40, 46),
    };

    /// <summary>Quicker and faster than the street bike, a screaming four, sharper at speed.</summary>
    public static readonly BikeModel SportBike = new()
    {
        TemplateId = "bike.sport",
        DisplayName = "SportBike",
        Style = BikeStyle.Sport,
        Slots = new() { Tank = new Vector3(0f, 0.56f, 0.16f), Seat = new Vector3(0f, 0.6f, -0.22f), Scale = 0.95f },
        Paint = Color4.FromBytes(36, 92, 220),
        Accent = Color4.FromBytes(250, 210, 40),
        Frame = Color4.FromBytes(30, 30, 34),
        WheelRadius = 0.31f,
        Wheelbase = 1.4f,
        BodyMass = 150f,
        Rake = 23f,
        HeadHeight = 0.7f,
        Unlock = BikeUnlock.Subscribe,
        SubscribePanel = 0,
        Voice = new EngineVoice("Sport", new()
        {
            Cylinders = 4,
            Harmonics = 30,
            HarmonicRolloff = 0.8f,
            Roughness = 0.1f,
            CrankThump = 0.2f,
            Noise = 0.16f,
            Brightness = 11f,
            PipeResonanceHz = 300f,
            PipeResonanceDb = 6f,
            Drive = 1.9f,
            Seed = 61,
        })
        { NoteRpm = 2600f, IdleRpm = 1500f, PullFromRpm = 3500f, PullToRpm = 11500f, LimiterRpm = 12500f, OverrunPops = 5f },
        Tuning = new BikeTuning
        {
            Gears = 7,
            Torque = 62f,
            Acceleration = new Curve(new CurveKey(-1f, 470f, 0f), new CurveKey(0f, 1020f, 0f), new CurveKey(1f, 540f, 0f)),
            SteerAngle = new Curve(new CurveKey(0f, 28f, 0f), new CurveKey(8f, 15f, -1.1f), new CurveKey(20f, 4f, -0.2f), new CurveKey(50f, 2.5f, 0f)),
            Lean = Curve.Linear(-1f, -38f, 1f, 38f),
            FrontFriction = new Vector2(1.1f, 0.9f),
            RearFriction = new Vector2(1.9f, 1.7f),
            FrontSpring = 14000f,
            RearSpring = 44000f,
        },
    };

    /// <summary>Tall, light and soft: long-travel springs, knobbly tyres, a thumping single.</summary>
    public static readonly BikeModel TrailBike = new()
    {
        TemplateId = "bike.trail",
        DisplayName = "TrailBike",
        Style = BikeStyle.Dirt,
        Slots = new() { Tank = new Vector3(0f, 0.72f, 0.2f), Seat = new Vector3(0f, 0.8f, -0.22f), Scale = 0.85f, OrbitPointHeight = 0.7f },
        Paint = Color4.FromBytes(250, 120, 20),
        Accent = Color4.FromBytes(245, 245, 240),
        Frame = Color4.FromBytes(60, 64, 70),
        WheelRadius = 0.36f,
        Wheelbase = 1.48f,
        BodyMass = 115f,
        WheelMass = 9f,
        Rake = 27f,
        HeadHeight = 0.86f,
        Knobbly = true,
        Voice = new EngineVoice("Trail", new()
        {
            Cylinders = 1,
            Harmonics = 24,
            HarmonicRolloff = 0.86f,
            Roughness = 0.34f,
            CrankThump = 0.65f,
            Noise = 0.2f,
            Brightness = 7f,
            PipeResonanceHz = 150f,
            PipeResonanceDb = 8f,
            Drive = 2.0f,
            Seed = 71,
        })
        { NoteRpm = 1700f, IdleRpm = 1200f, PullFromRpm = 2200f, PullToRpm = 8600f, LimiterRpm = 9200f, OverrunPops = 12f },
        Tuning = new BikeTuning
        {
            Gears = 5,
            Torque = 40f,
            Acceleration = new Curve(new CurveKey(-1f, 380f, 0f), new CurveKey(0f, 860f, 0f), new CurveKey(1f, 300f, 0f)),
            SteerAngle = new Curve(new CurveKey(0f, 36f, 0f), new CurveKey(8f, 22f, -1.3f), new CurveKey(20f, 7f, -0.2f), new CurveKey(40f, 4f, 0f)),
            FrontFriction = new Vector2(1.2f, 1.0f),
            RearFriction = new Vector2(2.0f, 1.8f),
            FrontSpring = 8000f,
            FrontDamper = 1100f,
            RearSpring = 30000f,
            RearDamper = 2400f,
        },
    };

    /// <summary>Small wheels, a step-through body, a buzzing little single: nimble and slow.</summary>
    public static readonly BikeModel Scooter = new()
    {
        TemplateId = "bike.scooter",
        DisplayName = "Scooter",
        Style = BikeStyle.Scooter,
        // The "tank" part rides on the floor tunnel between the rider's feet.
        Slots = new() { Tank = new Vector3(0f, 0.3f, -0.02f), Seat = new Vector3(0f, 0.42f, -0.3f), Scale = 0.75f, OrbitPointHeight = 0.5f },
        Paint = Color4.FromBytes(120, 210, 200),
        Accent = Color4.FromBytes(250, 248, 236),
        Frame = Color4.FromBytes(70, 72, 78),
        WheelRadius = 0.22f,
        Wheelbase = 1.26f,
        BodyMass = 105f,
        WheelMass = 7f,
        Rake = 26f,
        HeadHeight = 0.8f,
        Voice = new EngineVoice("Scooter", new()
        {
            Cylinders = 1,
            Harmonics = 22,
            HarmonicRolloff = 0.78f,
            Roughness = 0.28f,
            CrankThump = 0.25f,
            Noise = 0.22f,
            Brightness = 12f,
            PipeResonanceHz = 420f,
            PipeResonanceDb = 5f,
            Drive = 1.6f,
            Seed = 81,
        })
        { NoteRpm = 3200f, IdleRpm = 2000f, PullFromRpm = 4000f, PullToRpm = 9000f, LimiterRpm = 9600f, OverrunPops = 2f },
        Tuning = new BikeTuning
        {
            Gears = 4,
            Torque = 13f,
            // Strong off the line, little left at the top: a scooter tops out early.
            Acceleration = new Curve(new CurveKey(-1f, 260f, 0f), new CurveKey(0f, 600f, 0f), new CurveKey(1f, 110f, 0f)),
            SteerAngle = new Curve(new CurveKey(0f, 40f, 0f), new CurveKey(8f, 24f, -1.4f), new CurveKey(20f, 8f, -0.2f), new CurveKey(40f, 4f, 0f)),
            Lean = Curve.Linear(-1f, -30f, 1f, 30f),
        },
    };

    /// <summary>Long, low and heavy, a big lazy twin with lots of torque; leans less, turns wide.</summary>
    public static readonly BikeModel Cruiser = new()
    {
        TemplateId = "bike.cruiser",
        DisplayName = "Cruiser",
        Style = BikeStyle.Cruiser,
        Slots = new() { Tank = new Vector3(0f, 0.58f, 0.26f), Seat = new Vector3(0f, 0.46f, -0.3f), Scale = 1.05f },
        Paint = Color4.FromBytes(24, 24, 28),
        Accent = Color4.FromBytes(210, 170, 90),
        Frame = Color4.FromBytes(30, 30, 32),
        WheelRadius = 0.34f,
        Wheelbase = 1.66f,
        BodyMass = 200f,
        WheelMass = 12f,
        Rake = 32f,
        HeadHeight = 0.72f,
        Unlock = BikeUnlock.RewardedView,
        Voice = new EngineVoice("Cruiser", new()
        {
            Cylinders = 2,
            Harmonics = 26,
            HarmonicRolloff = 0.88f,
            Roughness = 0.42f,
            CrankThump = 0.75f,
            Noise = 0.16f,
            Brightness = 5f,
            PipeResonanceHz = 95f,
            PipeResonanceDb = 10f,
            Drive = 2.2f,
            Seed = 91,
        })
        { NoteRpm = 1300f, IdleRpm = 800f, PullFromRpm = 1400f, PullToRpm = 5200f, LimiterRpm = 5600f, OverrunPops = 12f },
        Tuning = new BikeTuning
        {
            Gears = 5,
            Torque = 82f,
            Acceleration = new Curve(new CurveKey(-1f, 560f, 0f), new CurveKey(0f, 1200f, 0f), new CurveKey(1f, 560f, 0f)),
            SteerAngle = new Curve(new CurveKey(0f, 28f, 0f), new CurveKey(8f, 15f, -1.0f), new CurveKey(20f, 4f, -0.2f), new CurveKey(40f, 2.5f, 0f)),
            Lean = Curve.Linear(-1f, -26f, 1f, 26f),
            FrontSpring = 15000f,
            FrontDamper = 1900f,
            RearSpring = 52000f,
            RearDamper = 3800f,
        },
    };

    /// <summary>Pedalled: light, slow, silent, with pedals that turn with the wheels.</summary>
    public static readonly BikeModel Bicycle = new()
    {
        TemplateId = "bike.bicycle",
        DisplayName = "Bicycle",
        Style = BikeStyle.Bicycle,
        // A frame bag in the tank's place, the saddle on its post.
        Slots = new() { Tank = new Vector3(0f, 0.5f, 0.08f), Seat = new Vector3(0f, 0.74f, -0.24f), Scale = 0.45f, OrbitPointHeight = 0.5f },
        Paint = Color4.FromBytes(60, 170, 80),
        Accent = Color4.FromBytes(240, 240, 240),
        Frame = Color4.FromBytes(180, 184, 190),
        WheelRadius = 0.34f,
        Wheelbase = 1.08f,
        BodyMass = 80f,
        WheelMass = 5f,
        Rake = 20f,
        HeadHeight = 0.66f,
        Pedals = true,
        Tuning = new BikeTuning
        {
            Gears = 3,
            Torque = 6f,
            // Legs push hard from a standstill and give out near cycling speed.
            Acceleration = new Curve(new CurveKey(-1f, 150f, 0f), new CurveKey(0f, 300f, 0f), new CurveKey(1f, 55f, 0f)),
            SteerAngle = new Curve(new CurveKey(0f, 36f, 0f), new CurveKey(5f, 22f, -1.5f), new CurveKey(12f, 9f, -0.3f), new CurveKey(30f, 5f, 0f)),
            Lean = Curve.Linear(-1f, -28f, 1f, 28f),
            ReversingSpeed = 2f,
            FrontSpring = 9000f,
            FrontDamper = 900f,
            RearSpring = 30000f,
            RearDamper = 2200f,
        },
    };

    /// <summary>Two steered wheels in front: planted, leans little, a smooth triple.</summary>
    public static readonly BikeModel Trike = new()
    {
        TemplateId = "bike.trike",
        DisplayName = "Trike",
        Style = BikeStyle.Trike,
        Paint = Color4.FromBytes(150, 60, 180),
        Accent = Color4.FromBytes(230, 230, 235),
        Frame = Color4.FromBytes(40, 40, 46),
        WheelRadius = 0.3f,
        Wheelbase = 1.5f,
        BodyMass = 175f,
        WheelMass = 10f,
        SecondFrontWheel = true,
        FrontTrackHalf = 0.42f,
        // Narrow, so the two front wheels either side of it run clear.
        HullWidth = 0.2f,
        Unlock = BikeUnlock.RewardedView,
        Voice = new EngineVoice("Trike", new()
        {
            Cylinders = 3,
            Harmonics = 28,
            HarmonicRolloff = 0.84f,
            Roughness = 0.18f,
            CrankThump = 0.35f,
            Noise = 0.17f,
            Brightness = 9f,
            PipeResonanceHz = 210f,
            PipeResonanceDb = 7f,
            Drive = 1.8f,
            Seed = 101,
        })
        { NoteRpm = 2100f, IdleRpm = 1100f, PullFromRpm = 2500f, PullToRpm = 9000f, LimiterRpm = 9600f, OverrunPops = 6f },
        Tuning = new BikeTuning
        {
            Gears = 5,
            Torque = 54f,
            Acceleration = new Curve(new CurveKey(-1f, 470f, 0f), new CurveKey(0f, 1050f, 0f), new CurveKey(1f, 470f, 0f)),
            // Two wheels in front turn less far and lean little, so neither lifts in a turn.
            SteerAngle = new Curve(new CurveKey(0f, 22f, 0f), new CurveKey(8f, 12f, -0.8f), new CurveKey(20f, 4f, -0.2f), new CurveKey(40f, 2f, 0f)),
            Lean = Curve.Linear(-1f, -10f, 1f, 10f),
            // The weight of the second wheel and the axle beam sits up front: the mass centre moves forward with it.
            CenterOfMass = new Vector3(0f, 0.15f, -0.05f),
        },
    };

    /// <summary>A touring four in livery with the siren; heavier and steadier than the street bike.</summary>
    public static readonly BikeModel PoliceBike = new()
    {
        TemplateId = "bike.police",
        DisplayName = "PoliceBike",
        Style = BikeStyle.Police,
        Paint = Color4.FromBytes(244, 246, 250),
        Accent = Color4.FromBytes(30, 60, 170),
        Frame = Color4.FromBytes(36, 38, 44),
        WheelRadius = 0.33f,
        Wheelbase = 1.5f,
        BodyMass = 175f,
        WheelMass = 11f,
        Rake = 26f,
        Siren = true,
        Unlock = BikeUnlock.Subscribe,
        SubscribePanel = 1,
        Voice = new EngineVoice("Police", new()
        {
            Cylinders = 4,
            Harmonics = 28,
            HarmonicRolloff = 0.83f,
            Roughness = 0.14f,
            CrankThump = 0.3f,
            Noise = 0.15f,
            Brightness = 8f,
            PipeResonanceHz = 170f,
            PipeResonanceDb = 6f,
            Drive = 1.7f,
            Seed = 111,
        })
        { NoteRpm = 2000f, IdleRpm = 1000f, PullFromRpm = 2600f, PullToRpm = 9000f, LimiterRpm = 9600f, OverrunPops = 4f },
        Tuning = new BikeTuning
        {
            Gears = 6,
            Torque = 60f,
            Acceleration = new Curve(new CurveKey(-1f, 480f, 0f), new CurveKey(0f, 1080f, 0f), new CurveKey(1f, 500f, 0f)),
            Lean = Curve.Linear(-1f, -30f, 1f, 30f),
            FrontSpring = 14000f,
            FrontDamper = 1700f,
            RearSpring = 46000f,
            RearDamper = 3400f,
        },
    };

    /// <summary>
    /// Must stay below the model fields: static initialisers run in textual order, so a list placed
    /// above them would capture nulls. Add new bikes at the end. Inserting or reordering shifts the
    /// indexes, and players' stored choices and unlocks would then point at other bikes. The locked
    /// ones now are 1 and 7 by subscription, and 4 and 6 by rewarded view. With a stored unlock
    /// table of length 8, a rewarded-view bike appended at index 8 starts locked, because
    /// BikeAccess treats an index at or past the stored length as locked.
    /// </summary>
    public static IReadOnlyList<BikeModel> Models { get; } = [StreetBike, SportBike, TrailBike, Scooter, Cruiser, Bicycle, Trike, PoliceBike];

    /// <summary>The model for a stored bike index; an index out of range falls back to the first bike.</summary>
    public static BikeModel ForIndex(int index) => index >= 0 && index < Models.Count ? Models[index] : Models[0];

    /// <summary>
    /// Registers one template per bike, plus the name plate, with the given context. The models are
    /// static but the template registry belongs to the context, so each engine instance needs its
    /// own call, made before anything there asks for a bike by its TemplateId. Going through Models
    /// means a new bike is covered as soon as it joins the list, while a model declared but left
    /// out of the list gets no template.
    /// </summary>
    public static void RegisterTemplates(EngineContext ctx)
    {
        // The key is TemplateId, not the index or the display name, so each model needs an id of
        // its own. A model copied to start a new bike must have its id changed along with its
        // looks.
        foreach (var m in Models) ctx.Templates.Register(m.TemplateId, BikeTemplateBuilder.Template(m));
        // The name plate is not a bike and has no place in Models, so it is registered separately,
        // under the name its own template carries.
        ctx.Templates.Register(NamePlate.Template.Name, NamePlate.Template);
    }
}
