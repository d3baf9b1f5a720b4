using System.Collections;
using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.Routines;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;
using Motoville.Services.Client;
using Motoville.Services.Client.Lobbies;

namespace Motoville.Game.online;

/// <summary>
/// The menu's room list and host form: lists open rooms oldest first, one row each, pages on when the list is
/// scrolled to its end, and turns hosting or joining into stored settings before it loads the ride scene.
/// </summary>
public sealed partial class porradadejogadoronli : Behaviour
{
    public const string RideScene = "JogoCena";
    public const int MinNameUnits = 2;
    public const int MaxNameUnits = 12;
    public const float PageEndPosition = 0.1f;
    public const float PageDelaySeconds = 1.2f;

    public GameObject? ContentParent;
    public SpawnTemplate? ServerPanelTemplate;
    public TextLabel? ServerName;
    public TextLabel? PlayerAmount;
    public GameObject? warning;

    /// <summary>Shown when a typed room code cannot be one.</summary>
    public GameObject? codeWarning;
    public List<LobbyInfo> lobbies = new();
    public LobbyQueryOptions? queryOptions;
    public LobbyQueryResult? response;
    public bool refreshing;

    private RoomServices Rooms => RoomServices.For(Context);

    protected override void OnStart() => _ = LeaveOldRooms();

    /// <summary>A room the player still belongs to (the game closed mid-ride) would keep a slot taken.</summary>
    private async Task LeaveOldRooms()
    {
        try
        {
            if (Rooms.StartUp is { } startUp) await startUp;
            var services = await Rooms.GetAsync();
            var joined = await services.Lobbies.GetJoinedAsync();
            foreach (var id in joined)
            {
                if (services.SignIn.PlayerId is { } me) await services.Lobbies.RemoveMemberAsync(id, me);
            }
        }
        catch (ServicesException e)
        {
            Context.Log.Error("Room clean-up: " + e.Message);
        }
    }

    /// <summary>Reloads the list from its first page (the refresh control).</summary>
    public async Task Refresh()
    {
        if (showLan)
        {
            SearchLan(servicesDown: false);
            return;
        }
        var services = Rooms.Current;
        if (services is null || !services.SignIn.IsSignedIn)
        {
            // Without the services, the rooms that can be joined are the local network's.
            if (await ServicesUnreachable()) SearchLan(servicesDown: true);
            return;
        }
        ShowOnlineList();
        ClearRows();
        queryOptions = new LobbyQueryOptions
        {
            SampleResults = false,
            Filters = [new LobbyQueryFilter(LobbyQueryField.AvailableSlots, "0", LobbyQueryOp.Greater)],
            Order = [new LobbyQueryOrder(true, LobbyQueryField.Created)],
        };
        try
        {
            var page = await services.Lobbies.QueryAsync(queryOptions);
            response = page;
            lobbies = page.Results.ToList();
            AddRows(lobbies);
        }
        catch (ServicesException e)
        {
            Context.Log.Error("Room list: " + e.Message);
            SearchLan(servicesDown: true);
        }
    }

    /// <summary>The list's scroll position (1 top … 0 end); at the end the next page is loaded.</summary>
    public Task Continue(float v)
    {
        if (!(v > PageEndPosition) && !refreshing && lobbies.Count > 0)
        {
            Context.Log.Info(v.ToString(CultureInfo.InvariantCulture));
            refreshing = true;
            StartRoutine(nameof(LoadSalas));
        }
        return Task.CompletedTask;
    }

    public IEnumerator LoadSalas()
    {
        yield return new WaitRealSeconds(PageDelaySeconds);
        var services = Rooms.Current;
        var options = queryOptions;
        if (services is null || options is null) yield break;
        options.ContinuationToken = response?.ContinuationToken;
        Context.Log.Info(options.ContinuationToken ?? string.Empty);
        var query = services.Lobbies.QueryAsync(options);
        Context.Log.Info("Completing");
        yield return new WaitUntil(() => query.IsCompleted);
        if (!query.IsCompletedSuccessfully)
        {
            Context.Log.Error("Room list: " + (query.Exception?.InnerException?.Message ?? "the query was cancelled"));
            yield break;
        }
        Context.Log.Info("Complete");
        response = query.Result;
        lobbies = response.Results.ToList();
        AddRows(lobbies);
        refreshing = false;
    }

    /// <summary>The host button: checks the room name, then rides as host of a new room.</summary>
    public void Host()
    {
        if (StoreHostChoice()) Context.App.LoadScene(RideScene);
    }

    private bool StoreHostChoice()
    {
        var name = ServerName?.Text ?? string.Empty;
        if (!IsAcceptedName(name))
        {
            warning.Alive()?.SetActive(true);
            return false;
        }
        if (!int.TryParse(PlayerAmount?.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var maxPlayers))
        {
            Context.Log.Error($"Room size '{PlayerAmount?.Text}' is not a number.");
            warning.Alive()?.SetActive(true);
            return false;
        }
        Context.Settings.SetInt(SettingsKeys.Mode, SettingsKeys.ModeHost);
        Context.Settings.SetString(SettingsKeys.LobbyName, name);
        Context.Settings.SetInt(SettingsKeys.LobbyMaxPlayers, maxPlayers);
        return true;
    }

    /// <summary>The room-code field's Join: a well-formed relay join code rides as client of that room.</summary>
    public bool JoinByCode(string typed)
    {
        var code = Motoville.Services.Client.Relay.JoinCodes.Normalize(typed.Replace("\u200B", string.Empty, StringComparison.Ordinal));
        if (code is null)
        {
            codeWarning.Alive()?.SetActive(true);
            return false;
        }
        Context.Settings.SetInt(SettingsKeys.Mode, SettingsKeys.ModeJoin);
        Context.Settings.SetString(SettingsKeys.ID, string.Empty);
        Context.Settings.SetString(SettingsKeys.JoinCode, code);
        Context.App.LoadScene(RideScene);
        return true;
    }

    public void Join(string lobby)
    {
        Context.Settings.SetInt(SettingsKeys.Mode, SettingsKeys.ModeJoin);
        Context.Log.Info("LobbyCode: " + lobby);
        Context.Settings.SetString(SettingsKeys.ID, lobby);
        Context.App.LoadScene(RideScene);
    }

    /// <summary>
    /// 2–12 code units, the input's trailing zero-width space included; each unit's low byte must lie between '0'
    /// and 'z' until the one whose low byte is 11 (the zero-width space's), which accepts the rest.
    /// </summary>
    public static bool IsAcceptedName(string text)
    {
        if (text.Length < MinNameUnits || text.Length > MaxNameUnits) return false;
        foreach (char c in text)
        {
            int low = c & 0xFF;
            if (low == 11) return true;
            if (low < 48 || low > 122) return false;
        }
        return true;
    }

    private void AddRows(List<LobbyInfo> page)
    {
        if (ServerPanelTemplate is null || ContentParent.Alive() is not { } parent) return;
        foreach (var record in page)
        {
            var row = Context.Instantiate(ServerPanelTemplate);
            row.Transform.SetParent(parent.Transform, false);
            var panel = row.GetComponent<ServerPanelManager>() ?? row.GetComponentInChildren<ServerPanelManager>(true);
            if (panel is not null) panel.lobby = record;
        }
    }
}
