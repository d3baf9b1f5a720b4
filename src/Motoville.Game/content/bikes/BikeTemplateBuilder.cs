using System.Numerics;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.bike.setup;
using Motoville.Game.content.cameras;
using Motoville.Game.content.customization;
using Motoville.Game.content.effects;
using Motoville.Game.content.online;
using Motoville.Game.content.ragdoll;
using Motoville.Game.content.rider;
using Motoville.Game.content.sounds;
using Motoville.Game.content.stunts;
using Motoville.Game.crash;
using Motoville.Game.menus;
using Motoville.Game.menus.texts;
using Motoville.Game.pedestrians;
using Motoville.Game.sound.effects;
using Motoville.Net;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.bikes;

/// <summary>
/// Builds a rideable bike from a <see cref="BikeModel"/>: the body with its box collider, the fork and swing arm
/// bodies, the wheel bodies on configurable joints, the steering assembly, the visible wheels, the exhaust and its
/// show button, the burnout pivot, smoke, squeal and trail, the run-over trigger and the controller components.
/// The parts are laid out around the axles (halfway between them, at axle height, facing +Z); the finished body's
/// origin is then moved to the ground under the rear axle, so a wheelie pivoting on the rear tyre keeps it on the
/// ground.
/// </summary>
public static class BikeTemplateBuilder
{
    /// <summary>Names of the scene's riding buttons the bike links to when it is built.</summary>
    public const string ThrottleButtonName = "Acelerar";
    public const string WheelieButtonName = "Empinar";
    public const string SecondThrottleButtonName = "Acelerar2";
    public const string ExhaustButtonName = "Escape";
    public const string ExhaustCanvasName = "Canvas ESCAPE";
    public const string PedalsName = "Pedals";

    private const float ForkMass = 14f;
    private const float SwingArmMass = 18f;

    /// <summary>Mass of the fork and swing arm bodies together.</summary>
    public const float SuspensionMass = ForkMass + SwingArmMass;

    /// <summary>Where the body's origin sits in the axle layout: on the ground under the rear axle.</summary>
    public static Vector3 OriginInAxleLayout(BikeModel model) => new(0f, -model.WheelRadius, -model.Wheelbase * 0.5f);

    /// <summary>Where a pedalled bike's crank turns, in the axle layout.</summary>
    public static Vector3 CrankInAxleLayout(BikeModel model) => new(0f, -model.WheelRadius * 0.05f, -0.06f);

    /// <summary>Crank degrees per metre travelled: the wheel's turns over a 2.4 : 1 gear, in degrees.</summary>
    public static float PedalDegreesPerMetre(BikeModel model) => 360f / (2f * MathF.PI * model.WheelRadius * 2.4f);

    public static SpawnTemplate Template(BikeModel model) => new(model.TemplateId, ctx => Build(ctx, model));

    public static GameObject Build(EngineContext ctx, BikeModel model)
    {
        var palette = Palette.Shared;
        var tuning = model.Tuning;
        float r = model.WheelRadius;
        float half = model.Wheelbase * 0.5f;
        var rearAxle = new Vector3(0f, 0f, -half);
        var frontAxle = new Vector3(0f, 0f, half);

        var root = new GameObject(ctx, model.DisplayName) { Layer = BikeLayers.Bike };
        var body = root.AddComponent<Rigidbody>();
        body.Mass = model.BodyMass;
        body.Drag = fisicaandamoto.GroundDrag;
        body.AngularDrag = 2f;
        body.SolverIterations = 12;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var box = root.AddComponent<BoxCollider>();
        // The hull covers bike and rider: its length and height give the body the pitch inertia a wheelie needs.
        box.Center = new Vector3(0f, 0.45f, -0.05f);
        box.Size = new Vector3(model.HullWidth, 0.8f, model.Wheelbase * 1.05f);
        box.Material = new PhysicsMaterial("BikeBody") { StaticFriction = 0.4f, DynamicFriction = 0.3f };

        var networkObject = root.AddComponent<NetworkObject>();
        networkObject.TemplateId = model.TemplateId;
        root.AddComponent<NetworkTransform>();
        var moto = root.AddComponent<fisicaandamoto>();
        var input = root.AddComponent<giradirecao>();
        var suspension = root.AddComponent<SuspencaoMoto>();
        var burnout = root.AddComponent<BurnoutController>();

        // Joint to the lean frame follower; it holds the roll the controller asks for.
        var leanJoint = root.AddComponent<ConfigurableJoint>();
        leanJoint.XMotion = leanJoint.YMotion = leanJoint.ZMotion = ConfigurableJointMotion.Free;
        leanJoint.AngularXMotion = leanJoint.AngularYMotion = ConfigurableJointMotion.Free;
        leanJoint.AngularZMotion = ConfigurableJointMotion.Locked;

        // Visible body, tail light and rear shock; the rider is seated by the rider content.
        var bodyVisual = Visual(ctx, root.Transform, "Body", BikeBodies.Body(model), palette.VertexLit, Vector3.Zero);
        Visual(ctx, root.Transform, "TailLight", BikeMeshes.Lamp(0.05f), palette.TailLight, new Vector3(0f, 0.62f, -half + 0.02f), Euler(90f, 0f, 0f), castShadows: false);
        var shock = Visual(ctx, root.Transform, "RearShock", BikeMeshes.Shock(), palette.VertexLit, new Vector3(0f, 0.1f, -0.34f), Euler(-30f, 0f, 0f));

        // Steering: the handlebar turns about the raked steering axis through the steering head.
        float headHeight = model.HeadHeight;
        var wheelMesh = BikeMeshes.Tyre(r, model.Knobbly, thin: model.Style == BikeStyle.Bicycle);
        // A three-wheeler's first front wheel sits to the right of the steering line, its second to the left.
        var track = model.SecondFrontWheel ? new Vector3(model.FrontTrackHalf, 0f, 0f) : Vector3.Zero;
        var steerAxis = Rotations.Rotate(Rotations.FromEuler(-model.Rake, 0f, 0f), Vector3.UnitY);
        var head = frontAxle + steerAxis * (headHeight / steerAxis.Y);
        var handles = Node(ctx, root.Transform, "Handles", head);
        Visual(ctx, handles.Transform, "Handlebar", BikeMeshes.Handlebar(model.Paint), palette.VertexLit, Vector3.Zero);
        var throttleGrip = Visual(ctx, handles.Transform, "ThrottleGrip", BikeMeshes.Grip(), palette.Rubber, new Vector3(0.3f, 0.1f, -0.08f), Euler(0f, 0f, 90f)).GameObject;
        var axleFromHead = frontAxle - head;
        var frontVisual = Node(ctx, handles.Transform, "FrontWheelVisual", axleFromHead + track);
        Visual(ctx, frontVisual.Transform, "Spin", wheelMesh, palette.VertexLit, Vector3.Zero);

        // Front fork body at the axle: slides along its joint's Y against the spring and carries the front wheel.
        var fork = Node(ctx, root.Transform, "FrontSuspension", frontAxle);
        // A three-wheeler's fork is an axle beam across both wheels: its width gives it the inertia to carry them
        // without twisting on its joint.
        var forkSize = model.SecondFrontWheel ? new Vector3(model.FrontTrackHalf * 2f, 0.08f, 0.08f) : new Vector3(0.08f, 0.08f, 0.08f);
        SuspensionBody(fork, ForkMass, forkSize, body).YMotion = ConfigurableJointMotion.Limited;
        // Upper legs turn with the handlebar along the steering axis; the sliders ride with the wheel.
        var forkLegs = Node(ctx, root.Transform, "ForkLegs", head);
        var forkLength = (head - frontAxle).Length();
        Visual(ctx, forkLegs.Transform, "Legs", BikeMeshes.ForkLegs(forkLength), palette.VertexLit, Vector3.Zero,
            Rotations.Between(-Vector3.UnitY, frontAxle - head));
        Visual(ctx, frontVisual.Transform, "Sliders", BikeMeshes.ForkSliders(), palette.VertexLit, Vector3.Zero,
            Rotations.Between(Vector3.UnitY, head - frontAxle));

        // Front wheel body: hangs on the fork, free to turn (the controller aligns it with the handlebar).
        var frontWheel = PhysicsWheel(ctx, root, "FrontWheel", "FrontTyre", frontAxle + track, r, model.WheelMass, fork.GetComponent<Rigidbody>()!, steers: true, out var frontMaterial);
        GameObject? secondWheel = null, secondVisual = null;
        if (model.SecondFrontWheel)
        {
            // Shares the first wheel's tyre material, so the controller's friction settings reach both.
            secondWheel = PhysicsWheel(ctx, root, "FrontWheel2", "FrontTyre2", frontAxle - track, r, model.WheelMass, fork.GetComponent<Rigidbody>()!, steers: true, out _);
            secondWheel.GetComponent<SphereCollider>()!.SharedMaterial = frontMaterial;
            secondVisual = Node(ctx, root.Transform, "FrontWheelVisual2", frontAxle - track);
            // The workshop's rims dress the first two wheels; this one keeps a rim of its own.
            Visual(ctx, secondVisual.Transform, "Spin", BikeMeshes.Wheel(r, model.Knobbly), palette.VertexLit, Vector3.Zero);
        }

        // Swing arm: swings about its pivot against the rear spring and carries the rear wheel and the visible arm.
        var pivot = new Vector3(0f, 0.1f, -half + 0.56f);
        var arm = Node(ctx, root.Transform, "RearSuspension", pivot);
        SuspensionBody(arm, SwingArmMass, new Vector3(0.08f, 0.08f, 0.1f), body).AngularXMotion = ConfigurableJointMotion.Free;
        var armBox = arm.GetComponent<BoxCollider>()!;
        armBox.Center = (rearAxle - pivot) * 0.5f;
        armBox.Size = new Vector3(0.34f, 0.12f, (rearAxle - pivot).Length());
        var armLength = (pivot - rearAxle).Length();
        Visual(ctx, arm.Transform, "Arm", BikeMeshes.SwingArm(armLength, model.Frame), palette.VertexLit,
            Vector3.Zero, Rotations.Between(-Vector3.UnitZ, rearAxle - pivot));
        var rearVisual = Node(ctx, root.Transform, "RearWheelVisual", rearAxle);
        Visual(ctx, rearVisual.Transform, "Tyre", wheelMesh, palette.VertexLit, Vector3.Zero);

        var rearWheel = PhysicsWheel(ctx, root, "RearWheel", "RearTyre", rearAxle, r, model.WheelMass * 1.2f, arm.GetComponent<Rigidbody>()!, steers: false, out var rearMaterial);

        // Exhaust, its glow effects and the heat particles; a pedalled bike has pedals instead.
        GameObject? pedals = null;
        MeshRenderer? exhaust = null;
        if (model.Pedals)
        {
            pedals = Node(ctx, root.Transform, PedalsName, CrankInAxleLayout(model));
            Visual(ctx, pedals.Transform, "Cranks", BikeMeshes.Cranks(), palette.VertexLit, Vector3.Zero);
            var spin = pedals.AddComponent<PedBik>();
            spin.rb = body;
            spin.rotationAxis = Vector3.UnitX;
            spin.rotationSpeedMultiplier = PedalDegreesPerMetre(model);
        }
        else
        {
            exhaust = Visual(ctx, root.Transform, "Exhaust", PartMeshes.StockExhaust(), palette.ExhaustCold, new Vector3(0.2f, 0.02f, 0.12f));
            var exhaustTip = exhaust.Transform.TransformPoint(new Vector3(0f, 0.12f, -0.9f)) - root.Transform.Position;
            var flames = Node(ctx, root.Transform, "ExhaustFlames", exhaustTip);
            var flameEmitter = flames.AddComponent<ParticleEmitter>();
            StyleFlame(flameEmitter, 60f);
            var heat = Node(ctx, root.Transform, "ExhaustHeat", exhaustTip);
            var heatEmitter = heat.AddComponent<ParticleEmitter>();
            StyleFlame(heatEmitter, 0f);
            // The bike's own control: the exhaust show button.
            BuildExhaustControl(ctx, root, palette, exhaust, flames, heatEmitter);
        }

        // Burnout: pivot near the front contact patch, smoke and trail at the rear contact patch.
        var skidPivot = Node(ctx, root.Transform, "SkidPivot", frontAxle + new Vector3(0f, -r, -0.05f));
        var trail = Node(ctx, root.Transform, "SkidTrail", rearAxle + new Vector3(0f, -r + 0.3f, 0f));
        var line = trail.AddComponent<TrailLine>();
        line.Width = 0.22f;
        line.Color = new Color4(0.06f, 0.06f, 0.07f, 0.8f);
        line.WorldSpace = true;
        line.Material = palette.Skid;
        var smokeA = Smoke(ctx, root, "SmokeRear", rearAxle + new Vector3(0f, -r + 0.1f, -0.1f), 45f);
        var smokeB = Smoke(ctx, root, "SmokeSide", rearAxle + new Vector3(0.25f, -r + 0.15f, 0f), 25f);
        var squealA = Squeal(ctx, root, "SquealHigh", rearAxle, BikeSounds.SquealHigh);
        var squealB = Squeal(ctx, root, "SquealLow", rearAxle, BikeSounds.SquealLow);

        // Run-over trigger around the bike.
        var runOver = Node(ctx, root.Transform, "RagdollTrigger", new Vector3(0f, 0.5f, 0.1f));
        var trigger = runOver.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.0f, 1.3f, model.Wheelbase + 0.9f);

        // Records and links.
        moto.engineSettings = new EngineSettings
        {
            numOfGears = tuning.Gears,
            torque = tuning.Torque,
            accelerationCurve = tuning.Acceleration,
            topSpeed = BikeFigures.TopSpeed(model),
            reversingSpeed = tuning.ReversingSpeed,
        };
        moto.motoGeometry = new MotoGeometry
        {
            handles = handles,
            fVisualWheel = frontVisual,
            rVisualWheel = rearVisual,
            fPhysicsWheel = frontWheel,
            rPhysicsWheel = rearWheel,
            HandleHandRotationObj = throttleGrip,
            secondaryFPhysicsWheel = secondWheel,
            secondaryFVisualWheel = secondVisual,
        };
        moto.wheelFrictionSettings = new WheelFrictionSettings
        {
            fPhysicMaterial = frontMaterial,
            rPhysicMaterial = rearMaterial,
            fFriction = tuning.FrontFriction,
            rFriction = tuning.RearFriction,
        };
        moto.dsCONFIG = new DSCONFIG
        {
            WheelieBrakeForce = tuning.WheelieBrakeForce,
            WheelieDrag = tuning.WheelieDrag,
            wheelieAngularMultiplier = tuning.WheelieYaw,
        };
        moto.steerAngle = tuning.SteerAngle;
        moto.steerControls = tuning.SteerControls;
        moto.RotationAxis = steerAxis;
        moto.leanCurve = tuning.Lean;
        moto.centerOfMassOffset = tuning.CenterOfMass;
        moto.AngleLimit = tuning.AngleLimit;
        moto.airTimeSettings = new AirTimeSettings
        {
            freestyle = tuning.Freestyle,
            airTimeRotationSensitivity = tuning.AirRotationSensitivity,
            heightThreshold = tuning.HeightThreshold,
            groundSnapSensitivity = tuning.GroundSnap,
        };
        moto.VelocidadePraAtropelar = tuning.RunOverSpeed;
        moto.RagdollTrigger = runOver;
        moto.NamePlateTemplate = NamePlate.Template;

        suspension.enable = true;
        suspension.fSuspension = fork;
        suspension.rSuspension = arm;
        suspension.frontSpring = tuning.FrontSpring;
        suspension.frontDamper = tuning.FrontDamper;
        suspension.rearSpring = tuning.RearSpring;
        suspension.rearDamper = tuning.RearDamper;
        suspension.frontSuspensionMesh = forkLegs;
        suspension.spring = shock.GameObject;

        burnout.particleSystems.Add(smokeA);
        burnout.particleSystems.Add(smokeB);
        burnout.rotationPivot = skidPivot.Transform;
        burnout.lineRenderer = line;
        burnout.rodaTraseira = rearVisual.Transform;
        burnout.squealSources.Add(squealA);
        burnout.squealSources.Add(squealB);

        // The riding buttons belong to the ride scene; a bike built where there are none simply has no buttons.
        input.forward = SceneButton(ctx, ThrottleButtonName);
        input.wheelie = SceneButton(ctx, WheelieButtonName);
        input.wheelie1 = SceneButton(ctx, SecondThrottleButtonName);

        var painted = new List<Renderer> { bodyVisual };
        var bikeParts = new BikeParts
        {
            Context = ctx,
            Model = model,
            Root = root,
            BodyVisual = bodyVisual.GameObject,
            Handles = handles,
            SwingArm = arm,
            Controller = moto,
            PaintedRenderers = painted,
            FrontWheelVisual = frontVisual,
            RearWheelVisual = rearVisual,
            Exhaust = exhaust?.GameObject,
        };
        model.Decorate?.Invoke(bikeParts);
        BikeSlotBuilder.Equip(bikeParts);

        CoreLoopContent.Equip(root, crash: Crash, wheelbase: model.Wheelbase, voice: model.Voice, engine: !model.Pedals);
        root.AddComponent<Motoville.Game.customization.SkinController>();
        // Where moving shadows are blobs: one under the middle of the bike, as long as the bike.
        Motoville.Game.common.GroundShadow.Add(root, null, -OriginInAxleLayout(model), restHeight: r, radius: 0.55f, length: half + r * 1.4f, strength: 0.8f);
        if (pedals is not null && root.GetComponent<mlkcaido>() is { } crash)
        {
            // The crash and the standing stunts stop the pedals.
            crash.TemPedalada = true;
            crash.pedBik = pedals.GetComponent<PedBik>();
        }
        StuntContent.Equip(root);
        tricks.TrickContent.EquipBike(root);
        MoveOrigin(root, -OriginInAxleLayout(model));
        SetLayerRecursively(root, BikeLayers.Bike);
        // Walkers never stop for the player's bike, and its run-over trigger knocks them down.
        TagCollidersRecursively(root, PedestrianTags.Player);
        EffectsContent.Equip(root, siren: model.Siren);
        RemoteCopyContent.Equip(root);
        var cameraSwitch = CameraSwitchContent.Equip(root);
        // The thumb that holds the exhaust show rests beside the camera button; it steps aside until the show ends.
        if (root.Transform.Find(ExhaustCanvasName + "/" + ExhaustButtonName) is { } exhaustButton)
            exhaustButton.GameObject.AddComponent<pertacortebutt>().objectToToggle =
                cameraSwitch.Transform.Find(CameraSwitchContent.ButtonName)?.GameObject;
        WorkshopContent.EquipBike(root, -OriginInAxleLayout(model) + new Vector3(0f, BikeSlotLayout.For(model).OrbitPointHeight, 0f));
        SetDetailDistances(root, whole: 300f, smallParts: 80f, smallRadius: 0.12f);
        return root;
    }

    /// <summary>Crash tuning of the shipped bikes: a held wheelie balances beyond 76°, so a few seconds there throw the rider.</summary>
    public static CrashContent.Tuning Crash { get; } = new() { MaxTempoAngleLimit = 4.3f };

    /// <summary>
    /// Moves the body's origin while every part keeps its place in the world: children, the body's colliders, its
    /// joint anchors and the anchors the parts hold on it all shift by <paramref name="shift"/>.
    /// </summary>
    private static void MoveOrigin(GameObject root, Vector3 shift)
    {
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i);
            // Screen-space controls are laid out by their canvas, not by the body's frame.
            if (child.GameObject.GetComponent<Canvas>() is not null) continue;
            child.LocalPosition += shift;
            foreach (var joint in child.GameObject.GetComponents<ConfigurableJoint>())
                if (!joint.AutoConfigureConnectedAnchor && joint.ConnectedBody?.GameObject == root) joint.ConnectedAnchor += shift;
        }
        foreach (var collider in root.GetComponents<Collider>())
        {
            switch (collider)
            {
                case BoxCollider b: b.Center += shift; break;
                case SphereCollider s: s.Center += shift; break;
                case CapsuleCollider c: c.Center += shift; break;
            }
        }
        foreach (var joint in root.GetComponents<ConfigurableJoint>()) joint.Anchor += shift;
        var rider = root.GetComponentInChildren<Motoville.Game.rider.duralperso>(true);
        if (rider is not null) RiderContent.FollowBodyOrigin(rider, shift);
    }

    /// <summary>A wheel body with its tyre sphere, pinned by a joint at its axle; a steering wheel turns freely.</summary>
    private static GameObject PhysicsWheel(EngineContext ctx, GameObject root, string name, string tyre, Vector3 axle, float radius,
        float mass, Rigidbody connected, bool steers, out PhysicsMaterial material)
    {
        var wheel = Node(ctx, root.Transform, name, axle);
        var rb = wheel.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.05f;
        rb.SolverIterations = 12;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        material = new PhysicsMaterial(tyre) { FrictionCombine = PhysicsMaterialCombine.Average };
        var sphere = wheel.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.SharedMaterial = material;
        var joint = wheel.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = connected;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Free;
        joint.AngularYMotion = joint.AngularZMotion = steers ? ConfigurableJointMotion.Free : ConfigurableJointMotion.Locked;
        return wheel;
    }

    /// <summary>A small suspension body held in place on the bike body; the caller frees the one motion it travels along.</summary>
    private static ConfigurableJoint SuspensionBody(GameObject node, float mass, Vector3 size, Rigidbody connected)
    {
        var rb = node.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.SolverIterations = 12;
        node.AddComponent<BoxCollider>().Size = size;
        var joint = node.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = connected;
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = node.Transform.LocalPosition;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        return joint;
    }

    private static ParticleEmitter Smoke(EngineContext ctx, GameObject root, string name, Vector3 at, float rate)
    {
        var emitter = Node(ctx, root.Transform, name, at).AddComponent<ParticleEmitter>();
        StyleSmoke(emitter, rate);
        return emitter;
    }

    private static AudioSource Squeal(EngineContext ctx, GameObject root, string name, Vector3 at, AudioClip clip)
    {
        var source = Node(ctx, root.Transform, name, at).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = 0f;
        source.SpatialBlend = 1f;
        return source;
    }

    private static butoesdoandroid? SceneButton(EngineContext ctx, string name) =>
        ctx.Objects.FindIncludingInactive(name)?.GetComponent<butoesdoandroid>();

    private static GameObject BuildExhaustControl(EngineContext ctx, GameObject root, Palette palette, MeshRenderer exhaust, GameObject flames, ParticleEmitter heat)
    {
        var canvasObject = new GameObject(ctx, ExhaustCanvasName);
        canvasObject.Transform.SetParent(root.Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        canvasObject.Rect().Stretch();

        var control = UiFactory.CreateImage(canvasObject.Transform, ExhaustButtonName, new Color4(0.1f, 0.12f, 0.16f, 0.55f), 60f, new Vector2(150f, 150f));
        control.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 90f), new Vector2(150f, 150f));
        var go = control.GameObject;
        var button = go.AddComponent<Button>();
        button.StateGraphic = control;
        var label = UiFactory.CreateText(go.Transform, "Label", string.Empty, 28f, Motoville.Engine.UI.TextAlignment.Center);
        LocalizedText.Bind(label, TextKeys.TouchFire);
        menus.controls.ButtonPrompt.Attach(go, label, menus.controls.RideAction.ExhaustEffect);
        label.Rect().Stretch();
        label.Bold = true;
        var touch = go.AddComponent<butoesdoandroid>();
        touch.direction = 1;
        touch.buttonPress = KeyCode.F;
        touch.action = menus.controls.RideAction.ExhaustEffect;
        var show = go.AddComponent<colooo>();
        show.redMaterial = palette.ExhaustHot;
        show.whiteMaterial = palette.ExhaustCold;
        show.rends.Add(exhaust);
        show.efeitosescape.Add(flames);
        var particles = go.AddComponent<voandoparti>();
        particles.ps = heat;
        return go;
    }

    private static void StyleSmoke(ParticleEmitter e, float rate)
    {
        e.PlayOnEnable = false;
        e.RateOverTime = rate;
        e.StartLifetime = new FloatRange(1.2f, 2.2f);
        e.StartSpeed = new FloatRange(0.6f, 1.6f);
        e.StartSize = new FloatRange(0.5f, 0.9f);
        e.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 2.6f);
        e.ColorOverLifetime = ColorGradient.Between(new Color4(0.95f, 0.95f, 0.96f, 0.75f), new Color4(0.85f, 0.85f, 0.88f, 0f));
        e.Direction = new Vector3(0f, 1f, -0.6f);
        e.SpreadAngle = 45f;
        e.ShapeRadius = 0.2f;
        e.Drag = 0.8f;
        e.Gravity = -0.15f;
        e.MaxParticles = 200;
        e.Material = Palette.Shared.Smoke;
    }

    private static void StyleFlame(ParticleEmitter e, float rate)
    {
        e.PlayOnEnable = true;
        e.RateOverTime = rate;
        e.StartLifetime = new FloatRange(0.12f, 0.25f);
        e.StartSpeed = new FloatRange(2.5f, 4f);
        e.StartSize = new FloatRange(0.12f, 0.22f);
        e.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.2f);
        e.ColorOverLifetime = ColorGradient.Between(new Color4(1f, 0.85f, 0.4f, 1f), new Color4(1f, 0.25f, 0.05f, 0f));
        e.Direction = new Vector3(0f, 0.15f, -1f);
        e.SpreadAngle = 12f;
        e.MaxParticles = 120;
        e.Material = Palette.Shared.Flame;
    }
}
