/*
 * Prepares what a ride needs to join others: an object with the network manager and two
 * transports, a hidden loading screen, and a RoomConnection that holds the screen and the local
 * port. AddRoomConnection runs these steps in order and is the entry point for a scene. The
 * manager object is reused when a NetworkManager already exists, while the loading screen and the
 * connection are made anew on each call.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.content.scenes;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using Motoville.Net;
using Motoville.Net.Transport;
using Motoville.Services.Client.Relay;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.online;

/// <summary>The ride scene's online parts: the network manager with its transports, the loading screen and the room connection.</summary>
public static class OnlineContent
{
    public const string ManagerObjectName = "NetworkManager";
    public const string ConnectionObjectName = "Room Connection";
    public const string LoadingCanvasName = "Loading Canvas";
    public const string LoadingScreenName = "Loading Screen";

    /// <summary>Adds the room connection to the scene being built; returns it.</summary>
    public static RoomConnection AddRoomConnection(EngineContext ctx)
    {
        BuildManagerObject(ctx);
        var loading = BuildLoadingScreen(ctx);
        var go = new GameObject(ctx, ConnectionObjectName);
        var connection = go.AddComponent<RoomConnection>();
        connection.loadingScreen = loading;
        // The port is read from the ride scene's options once, at build time; a later change to
        // the options is not copied here.
        connection.LocalPort = RideSceneOptions.For(ctx).LocalHostPort;
        return connection;
    }

    /// <summary>The object tagged "MultiplayerObj": the network manager (it outlives scenes) with a UDP and a relay transport.</summary>
    public static GameObject BuildManagerObject(EngineContext ctx)
    {
        var existing = NetworkManager.Singleton;
        // With a manager already running, its own object is taken, and the checks below add just
        // what it lacks. A second call therefore adds no second manager or transport.
        var go = existing?.GameObject ?? new GameObject(ctx, ManagerObjectName);
        go.Tag = RoomConnection.MultiplayerObjTag;
        if (go.GetComponent<UdpTransport>() is null) go.AddComponent<UdpTransport>();
        if (go.GetComponent<RelayTransport>() is null) go.AddComponent<RelayTransport>();
        // On a new object this comes last, so both transports are already in place when the
        // manager is added.
        if (existing is null) go.AddComponent<NetworkManager>();
        return go;
    }

    private static GameObject BuildLoadingScreen(EngineContext ctx)
    {
        // Order 50 against the chat canvas's 15 ranks this screen above the chat.
        var canvas = UiFactory.CreateCanvas(ctx, LoadingCanvasName, sortOrder: 50);
        var screen = UiFactory.CreateImage(canvas.Transform, LoadingScreenName, new Engine.Maths.Color4(0.04f, 0.05f, 0.08f, 0.94f));
        screen.Rect().Stretch();
        screen.GameObject.Tag = RoomConnection.LoadingScreenTag;
        var title = UiFactory.CreateText(screen.Transform, "Title", string.Empty, 64f, UiAlign.Center);
        LocalizedText.Bind(title, TextKeys.Connecting);
        title.Bold = true;
        title.WordWrap = false;
        title.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 90f));
        var accent = UiFactory.CreateImage(screen.Transform, "Accent", UiTheme.Accent, 3f);
        accent.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 18f), new Vector2(120f, 6f));
        var hint = UiFactory.CreateText(screen.Transform, "Hint", string.Empty, UiTheme.FontSmall, UiAlign.Center, UiTheme.TextMuted);
        LocalizedText.Bind(hint, TextKeys.ConnectingHint);
        // Offsets are from the centre and grow downwards: the title spans -85 to 5, the accent bar
        // 15 to 21 and this hint 50 to 90, so none overlap.
        hint.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 70f), new Vector2(900f, 40f));
        // Just the screen is switched off, not its canvas, so activating the returned object is
        // enough to show it.
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }
}
