using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Game.content.bikes;
using Motoville.Game.content.ragdoll;
using Motoville.Game.menus.settings;
using Motoville.Game.online;
using Motoville.Net;

namespace Motoville.Game.content.online;

/// <summary>
/// What the ride scene needs for each peer's bike, the chat, the quit operation and the respawn button, and the
/// networked object that carries a peer's spawn request.
/// </summary>
public static class OnlinePlayerContent
{
    public const string SlotTemplateId = "online.player";
    public const string PlayersObjectName = "Online Players";

    /// <summary>The networked object handed to every peer: its spawn request, with the garage's bikes in order.</summary>
    public static readonly SpawnTemplate SlotTemplate = new(SlotTemplateId, BuildSlot);

    /// <summary>For the game set-up: the template peers build each other's spawn requests from.</summary>
    public static void Register(EngineContext ctx)
    {
        if (ctx.Templates.Get(SlotTemplateId) is null) ctx.Templates.Register(SlotTemplateId, SlotTemplate);
    }

    /// <summary>
    /// For the ride scene, after its spawn points, camera and HUD: the spawn hand-out, the name plates, the chat,
    /// the quit operation and the respawn button's fall counter. Returns the object holding the scene-wide parts.
    /// </summary>
    public static GameObject AddToRide(EngineContext ctx)
    {
        Register(ctx);
        var players = new GameObject(ctx, PlayersObjectName);
        players.AddComponent<PlayerSlots>().slotTemplateId = SlotTemplateId;
        players.AddComponent<ShowNames>();
        players.AddComponent<parodejaogar>();
        var chat = ChatPanelBuilder.Build(ctx);
        // Nobody to talk to on a solo ride.
        bool solo = ctx.Settings.GetInt(SettingsKeys.Mode, SettingsKeys.ModeDefault) == SettingsKeys.ModeSolo;
        if (solo) chat.Transform.Root.GameObject.SetActive(false);

        // The HUD's respawn button: its fall counter kept below the advertising threshold.
        var button = ctx.Objects.FindIncludingInactive(RespawnContent.ButtonName);
        if (button is not null) players.AddComponent<scriptpartonl>().respawnBtn = button;
        else ctx.Log.Warning($"No '{RespawnContent.ButtonName}' in the ride; its fall counter is not kept.");
        return players;
    }

    private static GameObject BuildSlot(EngineContext ctx)
    {
        var root = new GameObject(ctx, "Player");
        root.AddComponent<NetworkObject>().TemplateId = SlotTemplateId;
        var spawn = root.AddComponent<persomagemrespaaw>();
        var templates = new SpawnTemplate?[BikeCatalog.Models.Count];
        for (int i = 0; i < templates.Length; i++) templates[i] = ctx.Templates.Get(BikeCatalog.Models[i].TemplateId);
        spawn.bikeTemplates = templates;
        spawn.rideableBike = (settings, chosen) => BikeAccess.Rideable(settings, BikeCatalog.Models, chosen);
        return root;
    }
}
