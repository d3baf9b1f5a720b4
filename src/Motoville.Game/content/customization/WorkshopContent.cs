/*
 * Builds the workshop's scene objects and connects them to the components that run it. EquipBike()
 * prepares a bike with a camera pivot, an orbit rig and a link component. AddToRide() builds the
 * garage and its pad, creates the OficinaSystem, collects the ride controls it must know about,
 * and then adds the enter button and the workshop screen. Both buttons call EnterOficina on that
 * system, with true to enter and false to leave. Existing controls are looked up by name and
 * skipped if absent, so they have to be in the scene before these methods run.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.content.cameras;
using Motoville.Game.content.scenes;
using Motoville.Game.customization;
using Motoville.Game.menus.texts;
using Motoville.Game.sound.effects;
using static Motoville.Game.content.ContentKit;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.customization;

/// <summary>
/// The workshop of the ride scene: the garage building with its marked pad on the avenue the riders start on, the
/// enter button, and the workshop screen (part list, material dropdown, colour picker, back); and the bike's own
/// workshop link with its camera point and orbit rig.
/// </summary>
public static class WorkshopContent
{
    /// <summary>
    /// These are object names. The words shown to the player come from TextKeys, so a translation
    /// does not touch them.
    /// </summary>
    public const string SystemName = "Oficina";
    public const string PlaceName = "OficinaPlace";
    public const string GarageName = "Garage Oficina";
    public const string SignName = "Sign";
    public const string CanvasName = "Canvas OFICINA";
    public const string EnterCanvasName = "Canvas ENTRAR OFICINA";
    public const string EnterButtonName = "EntrarOficina";
    public const string BackButtonName = "VoltarOficina";
    public const string ListName = "Lista Oficina";
    public const string PaintName = "Pintura";
    public const string DropdownName = "Materiais";
    public const string PickerName = "Cores";
    public const string CategoryEntryName = "Categoria";
    public const string PieceEntryName = "Peca";

    /// <summary>The pad at the central junction, on the way of the riders from the first two start points.</summary>
    public static readonly Vector3 PadPosition = new(3f, 0.02f, 3f);

    /// <summary>The bike faces up the avenue on the pad.</summary>
    public const float PadHeading = 0f;

    /// <summary>Orbit of the workshop camera around the bike as a whole.</summary>
    public static readonly RigOrbit Middle = new(1.1f, 3.8f);

    /// <summary>Adds the bike's workshop link: "pivo camera" at <paramref name="pivot"/> (body frame) and "OrbitaRig1".</summary>
    public static mecanica EquipBike(GameObject bikeRoot, Vector3 pivot)
    {
        // Checked before anything is created, so a null bike leaves no half-built nodes behind.
        ArgumentNullException.ThrowIfNull(bikeRoot);
        var ctx = bikeRoot.Context;
        Node(ctx, bikeRoot.Transform, mecanica.PivotName, pivot);
        // The rig shares the pivot's position, and both are children of the bike, so they move
        // with it.
        var rigObject = Node(ctx, bikeRoot.Transform, mecanica.OrbitName, pivot);
        var rig = rigObject.AddComponent<OrbitRig>();
        // Three rings describe the orbit: the middle one is the widest at 3.8, while the top ring
        // at height 3.2 and the bottom one at 0.2 draw closer to the bike.
        rig.MiddleOrbit.Height = Middle.Height;
        rig.MiddleOrbit.Radius = Middle.Radius;
        rig.TopOrbit.Height = 3.2f;
        rig.TopOrbit.Radius = 2.6f;
        rig.BottomOrbit.Height = 0.2f;
        rig.BottomOrbit.Radius = 3.2f;
        rig.Damping = 0.25f;
        // The rig starts disabled and nothing in this class enables it, so equipping a bike does
        // not by itself start the orbit camera.
        rig.Enabled = false;
        var link = bikeRoot.AddComponent<mecanica>();
        // Both buttons are optional and are searched for under the bike itself. A canvas attached
        // after this call would not get into ControllersCanvas.
        if (bikeRoot.Transform.Find("Canvas ESCAPE")?.GameObject is { } exhaustButton) link.ControllersCanvas.Add(exhaustButton);
        // The slash makes this a path: the button is looked up as a child of the camera canvas,
        // not directly under the bike.
        if (bikeRoot.Transform.Find(CameraSwitchContent.CanvasName + "/" + CameraSwitchContent.ButtonName)?.GameObject is { } cameraButton)
            link.ControllersCanvas.Add(cameraButton);
        return link;
    }

    /// <summary>Adds the workshop to the ride scene; call it after the riding controls and the HUD are built.</summary>
    public static OficinaSystem AddToRide(EngineContext ctx)
    {
        var place = BuildGarage(ctx);
        // The system has to exist before the button and the screen, because their click handlers
        // capture it and BuildScreen writes to its hideOnStart field.
        var systemObject = new GameObject(ctx, SystemName);
        var system = systemObject.AddComponent<OficinaSystem>();
        systemObject.AddComponent<CustomizationReport>();
        system.oficinaPlace = place;
        // The lookup includes inactive objects, so controls that are hidden at this moment are
        // found too. Unlike the entries below, the result is stored without a null check.
        system.ControllerCanvas = ctx.Objects.FindIncludingInactive(RideControlsBuilder.CanvasName);
        // The stunt canvas is found by a name put together here, "Canvas " plus the upper-cased
        // buttons name, so it must match the name that canvas was created with.
        foreach (var name in new[] { SpeedometerBuilder.CanvasName, "Canvas " + Motoville.Game.content.stunts.StuntContent.ButtonsName.ToUpperInvariant(), Motoville.Game.content.tricks.TrickContent.CanvasName })
            if (ctx.Objects.FindIncludingInactive(name) is { } o) system.objsToDeactivate.Add(o);
        // The ride's own touch controls on the respawn canvas: the exhaust cut and the siren.
        if (ctx.Objects.FindIncludingInactive(Motoville.Game.content.ragdoll.RespawnContent.CanvasName) is { } hud)
            foreach (var name in new[] { Motoville.Game.content.sounds.CutButtonContent.ButtonName, Motoville.Game.content.effects.SirenButtonContent.ControlName })
                if (hud.Transform.Find(name)?.GameObject is { } control) system.objsToDeactivate.Add(control);
        // The system receives the button's own object, while the screen below is handed over as
        // its whole canvas.
        system.enterOficinaBtn = BuildEnterButton(ctx, system);
        system.oficinaCanvas = BuildScreen(ctx, system);
        return system;
    }

    private static GameObject BuildEnterButton(EngineContext ctx, OficinaSystem system)
    {
        var canvas = UiFactory.CreateCanvas(ctx, EnterCanvasName, sortOrder: 14);
        var button = UiFactory.CreateButton(canvas.Transform, EnterButtonName, string.Empty, 96f, ButtonStyle.Primary, 420f);
        LocalizedText.Bind(button, TextKeys.WorkshopEnter);
        // The label is fetched before the [E] text is added under the same button, so the search
        // cannot return the key hint by mistake.
        var label = button.GetComponentInChildren<TextLabel>()!;
        label.FontSize = UiTheme.FontTitle;
        button.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(420f, 96f));
        var key = UiFactory.CreateText(button.Transform, "Key", "[E]", 22f, UiAlign.Right, new Color4(1f, 1f, 1f, 0.8f));
        key.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(80f, 40f));
        button.OnClick.AddListener(() => system.EnterOficina(true));
        // Only the button is hidden; its canvas stays active. Returning the button lets the system
        // show it by activating that one object.
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    private static GameObject BuildScreen(EngineContext ctx, OficinaSystem system)
    {
        // Sort order 16 against 14 for the enter button's canvas keeps the two in a fixed order if
        // both are active.
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 16);
        var root = canvas.Transform;

        // Left: the title, what the list shows, the list and the back button.
        var side = UiFactory.CreatePanel(root, ListName, UiTheme.Panel, new Vector2(560f, 0f));
        // Anchored to the right edge over the full height. The panel spans from 592 to 32 units in
        // from that edge, which gives the width of 560 passed above.
        side.Rect().Span(new Vector2(1f, 0f), new Vector2(1f, 1f), -592f, 32f, 32f, 32f);
        var title = UiFactory.CreateText(side.Transform, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        LocalizedText.Bind(title, TextKeys.WorkshopTitle);
        title.Bold = true;
        title.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(32f, 26f), new Vector2(496f, 56f));
        var accent = UiFactory.CreateImage(side.Transform, "Accent", UiTheme.Accent, 2f);
        accent.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(32f, 88f), new Vector2(80f, 5f));
        // Created empty and without a text key; it is handed to OficinaMenu below, which holds the
        // reference.
        var heading = UiFactory.CreateText(side.Transform, "Heading", string.Empty, 24f, UiAlign.Left, UiTheme.TextMuted);
        heading.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(32f, 104f), new Vector2(496f, 40f));
        var scroll = UiFactory.CreateScrollView(side.Transform, "Entries", spacing: 12f);
        // The insets leave room for the neighbours. The heading ends at 104 + 40 = 144, so the
        // list starts at 156; the back button takes 28 + 80 = 108 at the bottom, so the list stops
        // 128 above it. Resizing either one means changing these numbers.
        scroll.Rect().Stretch(24f, 156f, 24f, 128f);
        var back = UiFactory.CreateButton(side.Transform, BackButtonName, string.Empty, 80f, ButtonStyle.Secondary, 496f);
        LocalizedText.Bind(back, TextKeys.WorkshopBack);
        back.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(496f, 80f));
        back.OnClick.AddListener(() => system.EnterOficina(false));

        // Right: paint, shown while the fitted part has a paintable material.
        var paint = UiFactory.CreatePanel(root, PaintName, UiTheme.Panel, new Vector2(608f, 640f));
        // Anchored to the left edge at the bottom, with a margin of 32 on both sides of that
        // corner, opposite the list panel.
        paint.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(32f, -32f), new Vector2(608f, 640f));
        var paintTitle = UiFactory.CreateText(paint.Transform, "Title", string.Empty, UiTheme.FontBody, UiAlign.Left);
        LocalizedText.Bind(paintTitle, TextKeys.WorkshopPaint);
        paintTitle.Bold = true;
        paintTitle.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(200f, 56f));
        // The dropdown is created with the primary material's name as its single option.
        var dropdown = UiFactory.CreateDropdown(paint.Transform, DropdownName, [MaterialWithName.PrimaryName]);
        // Its left edge falls at 608 − 24 − 340 = 244, 20 units past the end of the title at 224.
        dropdown.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(340f, 64f));
        dropdown.GameObject.AddComponent<OficinaDropdownController>().dropdown = dropdown;
        var picker = UiFactory.CreateColorPicker(paint.Transform, PickerName, Color4.White);
        // The picker's top is at 640 − 24 − 520 = 96, which leaves 12 units below the dropdown,
        // whose lower edge is at 20 + 64 = 84.
        picker.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(560f, 520f));
        picker.GameObject.AddComponent<OficinaColorPickerController>().picker = picker;

        var hint = UiFactory.CreateText(root, "Hint", string.Empty, 24f, UiAlign.Center, new Color4(1f, 1f, 1f, 0.85f));
        LocalizedText.Bind(hint, TextKeys.WorkshopHint);
        hint.Outline = true;
        hint.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(20f, -28f), new Vector2(640f, 40f));

        var menu = canvas.GameObject.AddComponent<OficinaMenu>();
        // The menu gets templates and not finished rows: each wraps a function that builds a row
        // from a context, so this line adds no row to the list.
        menu.categoriaTemplate = Entry(CategoryEntryName, category: true);
        menu.PieceTemplate = Entry(PieceEntryName, category: false);
        menu.ContentsPanel = scroll.Content!.Transform;
        // This is the whole paint panel, so its title, dropdown and picker appear and disappear
        // together.
        menu.ColorSelector = paint.GameObject;
        menu.heading = heading;
        // Built active so every part registers at scene start; the workshop system hides it before the first frame.
        system.hideOnStart = canvas.GameObject;
        return canvas.GameObject;
    }

    /// <summary>A list entry: a button whose first text label names the entry and whose second child shows its picture.</summary>
    private static SpawnTemplate Entry(string name, bool category) => new(name, ctx =>
    {
        var root = new GameObject(ctx, name);
        root.AddComponent<RectLayout>().Size = new Vector2(0f, 112f);
        var bg = root.AddComponent<Image>();
        bg.Color = UiTheme.PanelRaised;
        bg.CornerRadius = UiTheme.Radius;
        bg.OutlineColor = UiTheme.Outline;
        bg.OutlineWidth = 3f;
        // The creation order is part of the contract: the name label comes first and the picture
        // second. Anything new, like the arrow below, has to be added after them.
        var label = UiFactory.CreateText(root.Transform, "Text", string.Empty, UiTheme.FontBody, UiAlign.Left);
        label.Bold = true;
        label.WordWrap = false;
        // The left inset clears the picture, which ends at 16 + 104 = 120. On category rows the
        // right inset of 60 is the space the arrow takes, 20 of margin plus 40 of width.
        label.Rect().Stretch(140f, 0f, category ? 60f : 16f, 0f);
        var picture = UiFactory.CreateImage(root.Transform, "Picture", Color4.White, 8f);
        picture.PreserveAspect = true;
        // The picture lies over the row, so it lets touches through to the button on the root.
        picture.BlocksTouches = false;
        picture.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(104f, 96f));
        if (category)
        {
            var more = UiFactory.CreateText(root.Transform, "More", ">", UiTheme.FontTitle, UiAlign.Right, UiTheme.TextMuted);
            more.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(40f, 60f));
        }
        var button = root.AddComponent<Button>();
        button.StateGraphic = bg;
        // The two kinds of row differ in what a click does: a category row calls GetPieces on its
        // holder, a piece row calls SetPiece.
        if (category)
        {
            var holder = root.AddComponent<CategoryHolder>();
            button.OnClick.AddListener(holder.GetPieces);
        }
        else
        {
            var holder = root.AddComponent<PieceHolder>();
            button.OnClick.AddListener(holder.SetPiece);
        }
        return root;
    });

    /// <summary>A small workshop on the avenue's pavement with an open door, a sign and a marked pad on the road.</summary>
    private static GameObject BuildGarage(EngineContext ctx)
    {
        var palette = Palette.Shared;
        var garage = Node(ctx, null, GarageName, new Vector3(11.5f, 0.14f, 12f));
        garage.Tag = colisaosom.GroundTag;
        // The walls, roof and furniture go into one builder with colours in the vertices, so the
        // building is a single visual with one material.
        var walls = new MeshBuilder();
        var wall = Color4.FromBytes(228, 222, 208);
        var trim = Color4.FromBytes(44, 96, 168);
        // Back, two sides and a roof; the door opening faces the avenue (−X).
        walls.Add(MeshBuilder.Box(new Vector3(0.4f, 4.6f, 9f)), Place(new Vector3(3.3f, 2.3f, 0f)), wall);
        walls.Add(MeshBuilder.Box(new Vector3(7f, 4.6f, 0.4f)), Place(new Vector3(0f, 2.3f, 4.3f)), wall);
        walls.Add(MeshBuilder.Box(new Vector3(7f, 4.6f, 0.4f)), Place(new Vector3(0f, 2.3f, -4.3f)), wall);
        // The roof spans heights 4.6 to 5.0, so it rests on the 4.6 walls, and it overhangs them
        // at the edges.
        walls.Add(MeshBuilder.Box(new Vector3(7.6f, 0.4f, 9.4f)), Place(new Vector3(0f, 4.8f, 0f)), trim);
        // This beam above the door covers heights 3.4 to 4.6. It leaves an opening 3.4 high and,
        // between the side walls, 8.2 wide. The stripe below is a little thicker than the beam, so
        // their faces do not coincide.
        walls.Add(MeshBuilder.Box(new Vector3(0.4f, 1.2f, 9f)), Place(new Vector3(-3.3f, 4f, 0f)), wall);
        // Blue stripe over the door, a workbench and a tyre rack inside.
        walls.Add(MeshBuilder.Box(new Vector3(0.45f, 0.5f, 9.1f)), Place(new Vector3(-3.32f, 3.6f, 0f)), trim);
        walls.Add(MeshBuilder.Box(new Vector3(1f, 0.9f, 3f)), Place(new Vector3(2.5f, 0.45f, 2f)), Color4.FromBytes(120, 84, 52));
        walls.Add(MeshBuilder.Box(new Vector3(0.8f, 0.1f, 2.6f)), Place(new Vector3(2.5f, 1.3f, -2f)), Palette.DarkMetal);
        // Three tyres at z −2.8, −2.0 and −1.2. Each has an outer radius of 0.3 + 0.1 = 0.4, so a
        // centre at 1.75 puts its lowest point at 1.35, the top of the rack.
        for (int i = 0; i < 3; i++)
            walls.Add(MeshBuilder.Torus(0.3f, 0.1f, 14, 6), Place(new Vector3(2.6f, 1.75f, -2.8f + i * 0.8f), Rotations.FromEuler(0f, 0f, 90f)), Palette.RubberBlack);
        // Concrete floor ramp from the pavement to the door.
        walls.Add(MeshBuilder.Box(new Vector3(7f, 0.04f, 8.4f)), Place(new Vector3(0f, 0.02f, 0f)), Color4.FromBytes(150, 150, 154));
        Visual(ctx, garage.Transform, "Building", MeshBuilder.Faceted(walls.ToMesh("Garage")), palette.VertexLit, Vector3.Zero);
        // Colliders repeat the centre and size of the back and side walls, so a wall that is moved
        // must be changed in both places. The door side gets none, which keeps the way in open,
        // and the roof, workbench and tyres have none either.
        foreach (var (center, size) in new[]
        {
            (new Vector3(3.3f, 2.3f, 0f), new Vector3(0.4f, 4.6f, 9f)),
            (new Vector3(0f, 2.3f, 4.3f), new Vector3(7f, 4.6f, 0.4f)),
            (new Vector3(0f, 2.3f, -4.3f), new Vector3(7f, 4.6f, 0.4f)),
        })
        {
            var box = garage.AddComponent<BoxCollider>();
            box.Center = center;
            box.Size = size;
        }

        // A blade sign across the pavement, read by riders coming up or down the avenue.
        var sign = Node(ctx, garage.Transform, SignName, new Vector3(-3.8f, 5.6f, 0f));
        var text = sign.AddComponent<TextMesh>();
        // The text is read once, while the garage is being built, and stored as a plain string.
        text.Text = Texts.Get(ctx, TextKeys.WorkshopSign);
        text.FontSize = 64f;
        text.CharacterSize = 0.03f;
        text.Color = Color4.White;
        text.BackgroundColor = new Color4(0.17f, 0.38f, 0.66f, 0.95f);
        text.Padding = 14f;
        text.TwoSided = true;

        // The pad: a yellow frame with chevrons on the asphalt, where the bike stands in the workshop.
        var pad = new MeshBuilder();
        var yellow = Palette.LaneYellow;
        // The dark base lies at height 0, the frame at 0.003 and the chevrons at 0.004. The small
        // steps keep overlapping flat faces from flickering.
        pad.Add(MeshBuilder.Plane(4.6f, 4.6f), Place(Vector3.Zero), Color4.FromBytes(52, 56, 64));
        // The strips are 0.3 wide and centred at 2.15, so their outer edge is at 2.3, exactly the
        // rim of the 4.6 base.
        pad.Add(MeshBuilder.Plane(4.6f, 0.3f), Place(new Vector3(0f, 0.003f, 2.15f)), yellow);
        pad.Add(MeshBuilder.Plane(4.6f, 0.3f), Place(new Vector3(0f, 0.003f, -2.15f)), yellow);
        pad.Add(MeshBuilder.Plane(0.3f, 4.6f), Place(new Vector3(2.15f, 0.003f, 0f)), yellow);
        pad.Add(MeshBuilder.Plane(0.3f, 4.6f), Place(new Vector3(-2.15f, 0.003f, 0f)), yellow);
        for (int i = 0; i < 3; i++)
        {
            // Gives rows at −1.1, 0 and 1.1. Each chevron is two strips turned 45° in opposite
            // directions; half a strip covers 0.65 × sin 45° ≈ 0.46 sideways, so with centres at
            // ±0.45 they meet on the middle line.
            float z = -1.1f + i * 1.1f;
            pad.Add(MeshBuilder.Plane(0.22f, 1.3f), Place(new Vector3(-0.45f, 0.004f, z), Rotations.FromEuler(0f, 45f, 0f)), yellow);
            pad.Add(MeshBuilder.Plane(0.22f, 1.3f), Place(new Vector3(0.45f, 0.004f, z), Rotations.FromEuler(0f, -45f, 0f)), yellow);
        }
        // The pad is a root object with its own world position, not a child of the garage, so
        // moving the building leaves it in place. It is also what the method returns and what
        // becomes oficinaPlace.
        var place = Node(ctx, null, PlaceName, PadPosition, Rotations.FromEuler(0f, PadHeading, 0f));
        Visual(ctx, place.Transform, "Pad", pad.ToMesh("WorkshopPad"), palette.VertexLit, Vector3.Zero, castShadows: false);
        return place;
    }
}
