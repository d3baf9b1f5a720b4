/*
 * Stores solo as the ride mode when the menu starts, then signs the player in anonymously unless a
 * session already exists. A ServicesException is logged and shown as a toast, so the menu carries
 * on without online services.
 */
using Motoville.Engine.Core;
using Motoville.Game.menus.messages;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Services.Client;

namespace Motoville.Game.online;

/// <summary>The menu's start-up: riding alone is the default choice, and the player is signed in to the online services.</summary>
public sealed class Initialize : Behaviour
{
    public const string AlreadySignedInLine = "Jogador já autenticado. Não é necessário fazer login novamente.";
    public const string SignedInLine = "Login anônimo bem-sucedido!";

    protected override void OnStart()
    {
        var rooms = RoomServices.For(Context);
        // The task is stored, not awaited, so start-up does not wait for the services. Exceptions
        // other than ServicesException stay in this task.
        rooms.StartUp = Run(rooms);
    }

    private async Task Run(RoomServices rooms)
    {
        // Runs before the first await, so the mode is set even when the services fail.
        Context.Settings.SetInt(SettingsKeys.Mode, SettingsKeys.ModeSolo);
        try
        {
            var services = await rooms.GetAsync();
            await services.InitializeAsync();
            if (services.SignIn.IsSignedIn)
            {
                Context.Log.Info(AlreadySignedInLine);
                return;
            }
            await services.SignIn.SignInAnonymousAsync();
            Context.Log.Info(SignedInLine);
        }
        catch (ServicesException e)
        {
            Context.Log.Error("Online services: " + e.Message);
            MessageCenter.Toast(Context, Texts.Get(Context, TextKeys.OnlineUnavailable));
        }
    }
}
