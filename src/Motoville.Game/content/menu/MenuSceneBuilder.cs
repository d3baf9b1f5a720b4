/*
 * Assembles the whole menu in one pass: the lit showroom and turntable, a hidden display bike per
 * garage entry, then the canvas with the garage's controls, the reward lock, and the screens made
 * by other builders. The order in Build matters, because later steps look up by name or component
 * what earlier ones made: header placement, stacking, Escape handling, the banner and the click
 * sounds come after the objects they act on. The garage's bikes, the models list and the reward
 * markers share one index, so they have to be filled in the same order. After Build, the wiring
 * runs through listeners and components such as GarageScreen and RewardLockSync.
 */
using System.Numerics;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.content.ads;
using Motoville.Game.content.bikes;
using Motoville.Game.content.cameras;
using Motoville.Game.content.online;
using Motoville.Game.content.park;
using Motoville.Game.garage;
using Motoville.Game.menus;
using Motoville.Game.menus.messages;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.menu;

/// <summary>
/// The menu scene "Menu": a showroom with the garage's bikes on a turntable, the garage screen (browse, unlock,
/// choose, ride) and the settings screen.
/// </summary>
public static class MenuSceneBuilder
{
    public const string GarageName = "Garage";
    public const string TurntableName = "Turntable";
    public const string PreviousName = "Previous";
    public const string NextName = "Next";
    public const string SelectName = "Select";
    public const string PlayName = "Ride";
    public const string SettingsName = "Open Settings";
    public const string QuitName = "Quit";
    public const string RevName = "Rev";
    /// <summary>
    /// Ends in a space because the panel's index is appended, giving "Subscribe Panel 0",
    /// "Subscribe Panel 1" and so on.
    /// </summary>
    public const string SubscribePanelName = "Subscribe Panel ";
    public const string SubscribeButtonName = "Subscribe";
    public const string RewardGarageName = "Reward Garage";
    public const string RewardPanelName = "Reward Panel";
    public const string RewardButtonName = "Watch Ad";
    public const string RewardUnavailableName = "Reward Unavailable";
    public const string ChannelName = "Channel";
    public const string ShowcaseName = "Showcase";

    /// <summary>
    /// The moving top's radius; the base plate (1.82) and the glowing ring (1.8) are sized from it
    /// so that both show around its edge.
    /// </summary>
    private const float TableRadius = 1.7f;

    /// <summary>
    /// Where a locked bike's offer panel sits, in canvas units: under the turntable, right of the centre between the
    /// paging arrows, its bottom above the bests strip and the stunt park button, at 4:3 as at 21:9.
    /// </summary>
    private const float OfferCentre = 310f;
    /// <summary>
    /// Measured from the canvas's bottom edge, where y grows downwards, so the panel's lower edge
    /// sits 268 above it. The subscribe panels (170 high) and the reward panel (210 high) share
    /// this edge and differ only in how far up they reach, 438 and 478.
    /// </summary>
    private const float OfferBottom = -268f;
    /// <summary>
    /// Thickness of the table top and also the height at which the bikes are placed; the two must
    /// stay equal or the wheels sink or float.
    /// </summary>
    private const float TableHeight = 0.14f;
    /// <summary>
    /// Used as both anchor and pivot: offsets then count right and down from the parent's top left
    /// corner to the control's own.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;

    public static void Build(EngineContext ctx) => Build(ctx, GarageOffers.For(BikeCatalog.Models));

    /// <summary>Builds the scene for a given garage list (the game passes the catalog's bikes).</summary>
    public static void Build(EngineContext ctx, IReadOnlyList<GarageEntry> entries)
    {
        StoredSettingsSystem.Install(ctx);
        var sun = BuildShowroom(ctx);
        var table = BuildTurntable(ctx);

        var garageObject = new GameObject(ctx, GarageName);
        var garage = garageObject.AddComponent<escolarveiculos>();
        // Filled in step with garage.bikes, one model per entry. GarageScreen uses the garage's
        // selected index directly on this list, so skipping an entry in one of them would show the
        // wrong name and figures.
        var models = new List<BikeModel>();
        foreach (var entry in entries)
        {
            // The rider stands beside the showroom bike in his chosen clothes, so the bike goes without him.
            var display = BikeDisplayModel.Build(ctx, entry.Model, table, withRider: false);
            // The bike's origin is on the ground under its rear axle: that point goes onto the table top, set back
            // half a wheelbase so the bike stands centred on the table.
            display.Transform.LocalPosition = new Vector3(0f, TableHeight, BikeTemplateBuilder.OriginInAxleLayout(entry.Model).Z);
            // The display bikes are all parented to the one table, so each is built hidden;
            // otherwise they would stand inside one another until the garage picks one.
            display.SetActive(false);
            garage.bikes.Add(new Bike { bikeObj = display, needToUnlock = entry.NeedToUnlock, PanelSelected = entry.Panel });
            models.Add(entry.Model);
        }

        var canvas = UiFactory.CreateCanvas(ctx, "Menu Canvas");
        var root = canvas.Transform;
        // Has to come before BuildRewardGarage, which fetches the GarageScreen component this call
        // puts on the canvas object.
        var open = BuildGarageScreen(ctx, root, garage, models);
        BuildRewardGarage(ctx, root, garage, models);
        BuildChannelLink(ctx, root);
        BuildShowcase(ctx);
        var bests = tricks.GarageBestsBuilder.Build(root, garage, models);
        NameEntryBuilder.Build(ctx, root);
        // Built after the garage so that they draw over it.
        RoomListBuilder.Build(ctx, root);
        var clothes = Motoville.Game.content.customization.ClothesMenuBuilder.Build(ctx, root);
        var settingsScreen = SettingsPanelBuilder.Build(ctx, root, inRide: false);
        UpdateNoticeBuilder.Build(ctx, root);
        var replays = Motoville.Game.content.replays.ReplaysScreenBuilder.Build(ctx, root);
        bests.openReplays?.OnClick.AddListener(replays.Open);
        replays.OpenIfReturning();
        var ads = MenuAdsBuilder.Build(ctx, root, garage);
        StuntParkEntry.Build(ctx, root);
        new GameObject(ctx, "Sky").AddComponent<MoveSkyx>();
        // Runs after the clothes, room list and ads builders because it finds their buttons by
        // name. A button that is not built yet would be passed over without an error and keep its
        // builder's own position.
        PlaceHeaderButtons(ctx);
        open.OnClick.AddListener(() => settingsScreen.SetActive(true));

        // Bottom to top: the side panels over the garage, then the dimmed screens that hold the garage out of reach.
        GameObject?[] sidePanels = [ctx.Objects.FindIncludingInactive(MenuAdsBuilder.AdsPanelName), clothes];
        // Ordered bottom to top, and used three times: for stacking, for blocking the arrow keys
        // and for hiding the banner. An entry may be null when a lookup finds nothing; MenuLayers,
        // GarageKeys and BannerBelowScreens each skip it.
        GameObject?[] modals =
        [
            ctx.Objects.FindIncludingInactive(RoomListBuilder.BackdropName),
            replays.panel,
            settingsScreen,
            ctx.Objects.FindIncludingInactive(UpdateNoticeBuilder.PanelName),
        ];
        GameObject?[] layers = [.. sidePanels, .. modals];
        // Comes after every builder that puts controls on this canvas, since moving a screen to
        // the end places it above only what is already there.
        MenuLayers.Stack(root, layers);
        // No dim sits behind a side panel: the garage's card and buttons under it must not show through its face.
        foreach (var panel in sidePanels)
            if (panel?.GetComponent<Image>() is { } face) face.Color = face.Color.WithAlpha(1f);

        var keys = garageObject.AddComponent<GarageKeys>();
        keys.garage = garage;
        keys.blockingScreen = settingsScreen;
        var back = garageObject.AddComponent<MenuBackKey>();
        // Escape closes the topmost open screen first.
        for (int i = layers.Length - 1; i >= 0; i--) back.screens.Add(layers[i]);
        // Added after the layers, so they rank below them: with the settings open over an offer,
        // Escape deals with the settings first.
        foreach (var offer in garage.SubscribePanels) back.screens.Add(offer);
        // Wires the buttons the canvas holds at this moment, so a button added to it later gets no
        // click sounds from here.
        AddButtonSounds(canvas);
        var messages = MessageAreaBuilder.Build(ctx);
        // The arrow keys stay with the screen over the garage while one is open.
        keys.moreBlockingScreens.AddRange(modals);
        // The message box is built without this canvas and so is no part of the layers; it is
        // added by hand. The side panels are left out, which means the arrow keys still page the
        // bikes while the clothes or ads panel is open.
        keys.moreBlockingScreens.Add(messages.modal);
        var banner = garageObject.AddComponent<BannerBelowScreens>();
        banner.banner = ads.BannerST;
        banner.screens.AddRange(modals);
        // This screen and the online one below are not among the menu's layers. They are looked up
        // by name with the inactive ones included, because a closed screen is switched off and an
        // ordinary search for active objects would miss it.
        banner.screens.Add(ctx.Objects.FindIncludingInactive(ControlsScreenBuilder.ScreenName));
        banner.screens.Add(ctx.Objects.FindIncludingInactive(OnlineSettingsBuilder.ScreenName));
        banner.screens.Add(messages.modal);
        garageObject.AddComponent<MenuErrorNotice>();
        MenuCameraContent.AddToMenu(ctx);
        _ = sun;
    }

    /// <summary>
    /// Writes the sky, ambient light, fog and sun into the context's render settings and adds the
    /// floor, backdrop and main camera as scene objects. The returned light is the one already set
    /// as settings.Sun.
    /// </summary>
    private static Light BuildShowroom(EngineContext ctx)
    {
        var settings = ctx.Graphics().RenderSettings;
        var sky = RenderSettings.CreateDefaultSky();
        sky.SetColor(RenderSettings.SkyTopColor, Color4.FromBytes(14, 18, 30));
        sky.SetColor(RenderSettings.SkyHorizonColor, Color4.FromBytes(58, 46, 52));
        sky.SetColor(RenderSettings.SkyGroundColor, Color4.FromBytes(18, 20, 26));
        sky.MainTexture = null;
        settings.Skybox = sky;
        settings.AmbientColor = Color4.FromBytes(120, 130, 158);
        settings.AmbientGroundColor = Color4.FromBytes(60, 52, 48);
        settings.Fog = true;
        settings.FogColor = Color4.FromBytes(22, 24, 32);
        settings.FogStartFraction = 0.25f;

        var sunObject = new GameObject(ctx, "Sun");
        sunObject.Transform.Rotation = Rotations.FromEuler(48f, -40f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Color = Color4.FromBytes(255, 240, 224);
        sun.Intensity = 1.2f;
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 0.7f;
        settings.Sun = sun;

        var floor = Solid(ctx, "Floor", MeshBuilder.Plane(60f, 60f, 4, 4), Palette.Lit("Showroom Floor", Color4.FromBytes(40, 43, 52), 0.35f), Vector3.Zero);
        // The material is not null because Solid has just assigned it. The texture scale below
        // tiles the checks over the floor instead of stretching one image across all 60 units.
        floor.SharedMaterial!.MainTexture = TextureGenerator.Checks(128, 128, Color4.FromBytes(255, 255, 255), Color4.FromBytes(226, 228, 236), 16);
        floor.SharedMaterial.MainTextureScale = new Vector2(20f, 20f);

        // Tall light strips behind the table, in a half ring, for a studio backdrop.
        var strip = new Material("Light Strip", MaterialShader.Unlit) { MainColor = Color4.FromBytes(255, 176, 120) };
        var panelMat = Palette.Lit("Backdrop", Color4.FromBytes(30, 33, 42), 0.2f);
        // Nine walls from -70 to +70 degrees in steps of 17.5, on a circle of radius 9 around the
        // table. Wall 4 has angle 0 and stands at z = -9, straight behind the table as the camera
        // sees it. Neighbours are about 2.74 apart, less than the 3.1 wall width, so they overlap
        // and leave no gaps; fewer walls or a larger radius would open them.
        for (int i = 0; i < 9; i++)
        {
            float a = (-70f + i * 17.5f) * MathF.PI / 180f;
            var pos = new Vector3(MathF.Sin(a) * 9f, 0f, -MathF.Cos(a) * 9f);
            // Converted back to degrees for FromEuler and negated, which turns each wall's local
            // +Z towards the table. At angle 0 there is no turn, and the wall at z = -9 already
            // faces +Z.
            var yaw = Rotations.FromEuler(0f, -a * 180f / MathF.PI, 0f);
            var wall = Solid(ctx, "Backdrop " + i, MeshBuilder.Box(new Vector3(3.1f, 6f, 0.3f)), panelMat, pos + new Vector3(0f, 3f, 0f));
            wall.Transform.Rotation = yaw;
            // The 0.18 is applied in the wall's own direction, after the yaw. The wall's face lies
            // 0.15 from its middle and the strip is 0.05 deep, so the strip spans 0.155 to 0.205:
            // just clear of the face and on the side towards the table.
            var light = Solid(ctx, "Light Strip " + i, MeshBuilder.Box(new Vector3(0.12f, 4.6f, 0.05f)), strip, pos + Rotations.Rotate(yaw, new Vector3(0f, 3f, 0.18f)));
            light.Transform.Rotation = yaw;
            light.CastShadows = false;
        }

        var camera = new GameObject(ctx, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.NearClip = 0.1f;
        cam.FarClip = SettingsKeys.RenderDistanceMax;
        camera.Transform.Position = new Vector3(-0.4f, 2.0f, 7.6f);
        // Aimed beside the table instead of at it, which puts the bike off the screen's centre and
        // clear of the card on the left. OfferCentre (310) and the paging arrows (-200 and 820,
        // whose midpoint is 310) are set to that spot, so a change to the camera's position,
        // target or field of view calls for checking them too.
        camera.Transform.LookAt(new Vector3(1.05f, 0.55f, 0f));
        camera.AddComponent<AudioListener>();
        return sun;
    }

    /// <summary>
    /// Returns the transform that carries the Turntable component. Only what is parented to it goes
    /// with it: the top here and the display bikes in Build. The base plate and the ring are left
    /// unparented, so they stay still.
    /// </summary>
    private static Transform BuildTurntable(EngineContext ctx)
    {
        var basePlate = Solid(ctx, "Turntable Base", MeshBuilder.Cylinder(TableRadius + 0.12f, 0.06f, 64), Palette.Lit("Table Base", Color4.FromBytes(20, 22, 28), 0.5f), new Vector3(0f, 0.03f, 0f));
        basePlate.ReceiveShadows = true;
        // Its upper edge is at 0.08 + 0.025 = 0.105, below the table top's surface at 0.14, and
        // its inner edge at 1.775 clears the top's radius of 1.7, so the turning part does not
        // touch it.
        var ring = Solid(ctx, "Turntable Ring", MeshBuilder.Torus(TableRadius + 0.1f, 0.025f, 96, 8),
            new Material("Table Ring", MaterialShader.Unlit) { MainColor = UiTheme.Accent }, new Vector3(0f, 0.08f, 0f));
        ring.CastShadows = false;

        var table = new GameObject(ctx, TurntableName);
        table.AddComponent<Turntable>();
        // Centred at half its height, so it reaches from the floor to exactly TableHeight. The
        // later SetParent with false keeps this position as the local one.
        var top = Solid(ctx, "Turntable Top", MeshBuilder.Cylinder(TableRadius, TableHeight, 64), Palette.Lit("Table Top", Color4.FromBytes(64, 68, 80), 0.6f), new Vector3(0f, TableHeight * 0.5f, 0f));
        top.Transform.SetParent(table.Transform, false);
        return table.Transform;
    }

    /// <summary>Builds the garage's controls; returns the button that opens the settings screen.</summary>
    private static Button BuildGarageScreen(EngineContext ctx, Transform root, escolarveiculos garage, List<BikeModel> models)
    {
        // Placed on the canvas object itself, where BuildRewardGarage looks for it. Its labels and
        // buttons are handed over at the end of this method, once they exist; GarageScreen skips
        // those that are null.
        var screen = root.GameObject.AddComponent<GarageScreen>();
        screen.garage = garage;
        screen.models = models;

        // Header.
        var title = UiFactory.CreateText(root, "Title", "MOTOVILLE", 64f, UiAlign.Left);
        title.Bold = true;
        title.Shadow = true;
        title.WordWrap = false;
        title.Rect().Place(TopLeft, TopLeft, new Vector2(64f, 44f), new Vector2(520f, 80f));
        var dot = UiFactory.CreateImage(root, "Title Accent", UiTheme.Accent, 3f);
        dot.Rect().Place(TopLeft, TopLeft, new Vector2(68f, 126f), new Vector2(90f, 6f));
        var subtitle = UiFactory.CreateText(root, "Subtitle", string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(subtitle, TextKeys.GarageSubtitle);
        subtitle.Bold = true;
        subtitle.Rect().Place(TopLeft, TopLeft, new Vector2(176f, 112f), new Vector2(300f, 34f));

        // The header's buttons are placed together, once all are built (PlaceHeaderButtons).
        var open = UiFactory.CreateButton(root, SettingsName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 240f);
        LocalizedText.Bind(open, TextKeys.GarageSettings);
        var quit = UiFactory.CreateButton(root, QuitName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 120f);
        LocalizedText.Bind(quit, TextKeys.GarageQuit);
        quit.OnClick.AddListener(ctx.App.Quit);

        // Left card: the shown bike.
        var card = UiFactory.CreatePanel(root, "Bike Card", UiTheme.Panel, new Vector2(560f, 720f));
        card.Rect().Place(TopLeft, TopLeft, new Vector2(64f, 196f), new Vector2(560f, 720f));
        var c = card.Transform;
        var counter = UiFactory.CreateText(c, "Counter", "1 / 1", UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        Place(counter, 40f, 32f, 200f, 34f);
        var chip = UiFactory.CreateImage(c, "Status", UiTheme.Accent, 18f);
        chip.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 28f), new Vector2(210f, 40f));
        var status = UiFactory.CreateText(chip.Transform, "Text", string.Empty, 22f, UiAlign.Center);
        status.Bold = true;
        status.WordWrap = false;
        status.Rect().Stretch();
        var name = UiFactory.CreateText(c, "Bike Name", string.Empty, 56f, UiAlign.Left);
        name.Bold = true;
        name.WordWrap = false;
        Place(name, 40f, 78f, 480f, 76f);

        // The order must match GarageScreen.Specs and SetBars, which pair with these rows by
        // index. A further name here would get a row without a value, because Refresh stops at the
        // shorter list.
        string[] specNames = [TextKeys.GarageTopSpeed, TextKeys.GarageGearbox, TextKeys.GarageTorque, TextKeys.GarageWeight];
        for (int i = 0; i < specNames.Length; i++)
        {
            // Rows start at 186, 254, 322 and 390, each with its track 40 below. The last track
            // ends at 438, above the rev button at 470; a fifth row would start at 458 and run
            // into that button.
            float y = 186f + i * 68f;
            var label = UiFactory.CreateText(c, "Spec " + i, string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
            LocalizedText.Bind(label, specNames[i]);
            Place(label, 40f, y, 240f, 34f);
            var value = UiFactory.CreateText(c, "Spec Value " + i, string.Empty, UiTheme.FontSmall, UiAlign.Right);
            value.Bold = true;
            Place(value, 280f, y, 240f, 34f);
            screen.specValues.Add(value);
            var track = UiFactory.CreateImage(c, "Spec Track " + i, UiTheme.Track, 4f);
            Place(track, 40f, y + 40f, 480f, 8f);
            var fill = UiFactory.CreateImage(track.Transform, "Fill", UiTheme.Accent, 4f);
            // Stretched to the full track at first; GarageScreen.SetBars then moves only the right
            // anchor to show the bike's share.
            fill.Rect().Stretch();
            screen.specBars.Add(fill);
        }

        var rev = UiFactory.CreateButton(c, RevName, string.Empty, 64f, ButtonStyle.Secondary, 480f);
        LocalizedText.Bind(rev, TextKeys.GarageRev);
        Place(rev, 40f, 470f, 480f, 64f);
        var revSource = rev.GameObject.AddComponent<AudioSource>();
        revSource.Volume = 0.8f;
        // This component also marks the button for AddButtonSounds, which passes over it so that
        // the common click is not played along with the rev note.
        var revSound = rev.GameObject.AddComponent<desativasom>();
        revSound.audioSource = revSource;
        revSound.audioClip = MenuSounds.RevNote;

        var select = UiFactory.CreateButton(c, SelectName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 480f);
        LocalizedText.Bind(select, TextKeys.GarageChoose);
        Place(select, 40f, 552f, 480f, 72f);
        select.OnClick.AddListener(garage.MotoSelect);
        garage.SelectBtn = select.GameObject;
        var riding = UiFactory.CreateText(c, "Riding", string.Empty, 22f, UiAlign.Center, UiTheme.TextMuted);
        Place(riding, 40f, 636f, 480f, 32f);

        // Ride, bottom right.
        var play = UiFactory.CreateButton(root, PlayName, string.Empty, 96f, ButtonStyle.Primary, 380f);
        LocalizedText.Bind(play, TextKeys.GarageRide);
        play.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-64f, -64f), new Vector2(380f, 96f));
        play.GetComponentInChildren<TextLabel>()!.FontSize = UiTheme.FontTitle;
        play.OnClick.AddListener(garage.PlayGame);

        // Paging arrows either side of the turntable.
        var previous = Arrow(root, PreviousName, "◀", new Vector2(-200f, 20f));
        // Calls the same MoveIndex as the arrow keys in GarageKeys. GarageScreen.Refresh makes
        // this button inactive on the first bike and the next button on the last, so the clicks
        // stay within the list.
        previous.OnClick.AddListener(() => garage.MoveIndex(-1));
        var next = Arrow(root, NextName, "▶", new Vector2(820f, 20f));
        next.OnClick.AddListener(() => garage.MoveIndex(1));

        var hint = UiFactory.CreateText(root, "Hint", string.Empty, 22f, UiAlign.Left, new Color4(1f, 1f, 1f, 0.75f));
        LocalizedText.Bind(hint, TextKeys.GarageHint);
        hint.Outline = true;
        hint.WordWrap = false;
        hint.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(64f, -72f), new Vector2(700f, 34f));

        // One subscribe panel per offer; the garage shows the one of a locked bike.
        int panels = Math.Max(1, GarageOffers.PanelCount(models));
        // Read once while the menu is built and given to every panel's Link; a page configured
        // later takes effect when the scene is built again.
        string subscribeLink = GarageOffers.SubscribeLink(ctx.Settings);
        // The position in garage.SubscribePanels is the number a bike's PanelSelected refers to,
        // so the panels are added in index order. The count follows the highest number asked for,
        // not the number of bikes: subscribe bikes on panels 0 and 2 give three panels, with panel
        // 1 unused. With no subscribe bike there is still one.
        for (int i = 0; i < panels; i++)
        {
            var offer = UiFactory.CreatePanel(root, SubscribePanelName + i, UiTheme.PanelRaised, new Vector2(760f, 170f));
            offer.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(OfferCentre, OfferBottom), new Vector2(760f, 170f));
            var lockText = UiFactory.CreateText(offer.Transform, "Text", string.Empty, UiTheme.FontSmall, UiAlign.Left);
            LocalizedText.Bind(lockText, TextKeys.GarageLockedOffer);
            Place(lockText, 36f, 22f, 688f, 64f);
            var subscribe = UiFactory.CreateButton(offer.Transform, SubscribeButtonName, string.Empty, 64f, ButtonStyle.Primary, 420f);
            LocalizedText.Bind(subscribe, TextKeys.GarageSubscribe);
            Place(subscribe, 36f, 86f, 420f, 64f);
            var link = subscribe.GameObject.AddComponent<Link>();
            link.LinkToOpen = subscribeLink;
            subscribe.OnClick.AddListener(link.UnlockMoto);
            offer.GameObject.SetActive(false);
            garage.SubscribePanels.Add(offer.GameObject);
        }

        screen.nameLabel = name;
        screen.counterLabel = counter;
        screen.statusLabel = status;
        screen.statusChip = chip;
        screen.previous = previous;
        screen.next = next;
        screen.rideLabel = riding;
        screen.revButton = rev.GameObject;
        return open;
    }

    /// <summary>
    /// The second lock scheme: a reward selector following the garage's shown bike (its models are markers, the
    /// garage's models stay the garage's to show), and the reward panel with its button for a bike that waits for a
    /// rewarded view.
    /// </summary>
    private static void BuildRewardGarage(EngineContext ctx, Transform root, escolarveiculos garage, List<BikeModel> models)
    {
        var go = new GameObject(ctx, RewardGarageName);
        // Switched off while the selector, its markers and the sync are filled in, and on again as
        // the last step, so that the components do not wake with half their references missing.
        go.SetActive(false);
        var selector = go.AddComponent<SelttMoto>();
        selector.IdUnlocked = BikeAccess.RewardLocks(models);
        // One empty marker per model gives the selector the same indices as the garage.
        // GarageScreen depends on this when it compares selectedBikeIndex with the shown bike.
        for (int i = 0; i < models.Count; i++)
        {
            var marker = new GameObject(ctx, "Reward Entry " + i);
            marker.Transform.SetParent(go.Transform, false);
            selector.bike.Add(marker);
        }

        var panel = UiFactory.CreatePanel(root, RewardPanelName, UiTheme.PanelRaised, new Vector2(760f, 210f));
        // Uses the same place as the subscribe panels. The extra 40 units of height hold the
        // "unavailable" line, which runs from 158 to 192 under the watch button.
        panel.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(OfferCentre, OfferBottom), new Vector2(760f, 210f));
        var text = UiFactory.CreateText(panel.Transform, "Text", string.Empty, UiTheme.FontSmall, UiAlign.Left);
        LocalizedText.Bind(text, TextKeys.GarageRewardOffer);
        Place(text, 36f, 22f, 688f, 64f);
        var watch = UiFactory.CreateButton(panel.Transform, RewardButtonName, string.Empty, 64f, ButtonStyle.Primary, 420f);
        LocalizedText.Bind(watch, TextKeys.GarageRewardWatch);
        Place(watch, 36f, 86f, 420f, 64f);
        var unavailable = UiFactory.CreateText(panel.Transform, RewardUnavailableName, string.Empty, 22f, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(unavailable, TextKeys.GarageRewardUnavailable);
        Place(unavailable, 36f, 158f, 688f, 34f);
        var button = watch.GameObject.AddComponent<RewardUnlockButton>();
        button.selector = selector;
        button.unavailable = unavailable.GameObject;
        selector.buttonReward = watch.GameObject;
        panel.GameObject.SetActive(false);

        var sync = go.AddComponent<RewardLockSync>();
        sync.garage = garage;
        sync.selector = selector;
        sync.screen = root.GameObject.GetComponent<GarageScreen>();
        sync.rewardPanel = panel.GameObject;
        // Gives the garage card its second lock source. Without this link a bike held by the
        // reward scheme would read as available on the card.
        if (sync.screen is not null) sync.screen.rewardSelector = selector;
        go.SetActive(true);
    }

    /// <summary>
    /// The header's buttons, right-aligned in rows beside the rider name card: Rider, Settings and Quit; Online and
    /// Ads under them; the channel link (when a page is set) below them, left of the Ads panel. Each builder makes its own button; the
    /// garage lays them out together so that none covers another.
    /// </summary>
    private static void PlaceHeaderButtons(EngineContext ctx)
    {
        // The x values are offsets of a button's right edge from the canvas's right edge. Settings
        // spans 200 to 440 from it, so the inner column starts at 460, 20 further in; Quit spans
        // 64 to 184, leaving 16 before Settings. Rows are 88 apart. A wider button needs its left
        // neighbour moved as well.
        const float Row1 = 52f, Row2 = 140f, Row3 = 228f, Wide = 240f, Inner = -460f;
        (string Name, float X, float Y, float Width)[] buttons =
        [
            (Motoville.Game.content.customization.ClothesMenuBuilder.OpenName, Inner, Row1, Wide),
            (SettingsName, -200f, Row1, Wide),
            (QuitName, -64f, Row1, 120f),
            (RoomListBuilder.OpenName, Inner, Row2, Wide),
            (MenuAdsBuilder.OpenAdsName, -200f, Row2, Wide),
            // Left of where the Ads panel opens, so the panel never hides it.
            (ChannelName, Inner - 260f, Row3, Wide),
        ];
        var topRight = new Vector2(1f, 0f);
        foreach (var (name, x, y, width) in buttons)
            ctx.Objects.FindIncludingInactive(name)?.Rect().Place(topRight, topRight, new Vector2(x, y), new Vector2(width, UiTheme.RowHeight));
    }

    /// <summary>A header button to the configured channel page; there is none while no page is configured.</summary>
    private static void BuildChannelLink(EngineContext ctx, Transform root)
    {
        string link = GarageOffers.SubscribeLink(ctx.Settings);
        // An empty link makes no button at all. PlaceHeaderButtons copes with that, since its
        // lookup by ChannelName then finds nothing and is skipped.
        if (link.Length == 0) return;
        var channel = UiFactory.CreateButton(root, ChannelName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 240f);
        LocalizedText.Bind(channel, TextKeys.GarageChannel);
        var opener = channel.GameObject.AddComponent<OpenLink>();
        channel.OnClick.AddListener(() => opener.OpenURL(link));
    }

    /// <summary>The rider beside the turntable, playing one of the showcase loops, picked at random when the menu opens.</summary>
    private static void BuildShowcase(EngineContext ctx)
    {
        var go = new GameObject(ctx, ShowcaseName);
        // Kept off until the list of figures is complete, so the script does not wake while
        // Animations is still empty or partly filled.
        go.SetActive(false);
        go.Transform.Position = new Vector3(2.1f, 0f, -2.6f);
        go.Transform.Rotation = Rotations.FromEuler(0f, 15f, 0f);
        var show = go.AddComponent<Motoville.Game.rider.stunts.ScriptDeAnimacao>();
        for (int i = 0; i < ShowcaseAnimations.Graphs.Count; i++)
        {
            var figure = ShowcaseAnimations.Figure(ctx, go.Transform, i);
            // The figures are built under one parent and only one is meant to be seen, so each
            // starts hidden.
            figure.SetActive(false);
            show.Animations.Add(figure);
        }
        go.SetActive(true);
    }

    /// <summary>Placed from the screen's centre: the camera keeps the turntable there on every aspect.</summary>
    private static Button Arrow(Transform root, string name, string glyph, Vector2 fromCentre)
    {
        var b = UiFactory.CreateButton(root, name, glyph, 112f, ButtonStyle.Touch, 112f);
        // With the centre as both anchor and pivot, the offset places the middle of the button:
        // (820, 20) is 820 right of and 20 below the screen's centre.
        var centre = new Vector2(0.5f, 0.5f);
        b.Rect().Place(centre, centre, fromCentre, new Vector2(112f, 112f));
        return b;
    }

    /// <summary>Click sounds on every button of the canvas.</summary>
    private static void AddButtonSounds(Canvas canvas)
    {
        var go = canvas.GameObject;
        var press = go.AddComponent<AudioSource>();
        press.Clip = MenuSounds.Press;
        press.Volume = 0.5f;
        // The release sound gets a child object with its own source, so that its clip and volume
        // stay apart from those of the press source on the canvas object.
        var release = new GameObject(go.Context, "Release Sound");
        release.Transform.SetParent(go.Transform, false);
        var releaseSource = release.AddComponent<AudioSource>();
        releaseSource.Clip = MenuSounds.Release;
        releaseSource.Volume = 0.4f;
        var sounds = go.AddComponent<botaosom>();
        sounds.buttonPressSound = press;
        sounds.buttonReleaseSound = releaseSource;
        // The argument true takes in switched-off objects. Screens and offer panels are closed at
        // this point, and without it their buttons would stay silent once opened.
        foreach (var button in go.GetComponentsInChildren<Button>(true))
        {
            if (button.GameObject.GetComponent<desativasom>() is not null) continue;
            button.OnPress.AddListener(sounds.PlayButtonPressSound);
            button.OnRelease.AddListener(sounds.PlayButtonReleaseSound);
        }
    }

    /// <summary>
    /// Creates an unparented object, so the position is in world space. A caller that parents it
    /// afterwards decides through SetParent whether that position becomes a local offset.
    /// </summary>
    private static MeshRenderer Solid(EngineContext ctx, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(ctx, name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        go.Transform.Position = position;
        return r;
    }

    /// <summary>
    /// Coordinates are relative to the parent's top left corner, so a control on the card or on an
    /// offer panel moves along with it.
    /// </summary>
    private static void Place(Component c, float x, float y, float w, float h) =>
        c.Rect().Place(TopLeft, TopLeft, new Vector2(x, y), new Vector2(w, h));
}
