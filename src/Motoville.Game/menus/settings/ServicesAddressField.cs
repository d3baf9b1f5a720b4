using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.messages;
using Motoville.Game.menus.texts;
using Motoville.Game.online;

namespace Motoville.Game.menus.settings;

/// <summary>
/// Settings → Online: the address of the online services, stored under "ServicesUrl" when it is a usable http or
/// https address (empty: this machine's own services). A bad address is refused with a message and changes nothing.
/// </summary>
public sealed class ServicesAddressField : Behaviour
{
    public TextInput? field;
    public TextLabel? message;

    protected override void OnEnabled() => Show();

    public void Show()
    {
        field?.SetTextQuietly(Context.Settings.GetString(SettingsKeys.ServicesUrl, SettingsKeys.ServicesUrlDefault));
        Say(string.Empty);
    }

    /// <summary>Stores the typed address; false (with a message) when it is refused.</summary>
    public bool Save()
    {
        var text = field?.Text ?? string.Empty;
        if (!ServicesAddress.TryParse(text, out var url, out var error))
        {
            Context.Log.Warning("Services address refused: " + error);
            Say(error);
            return false;
        }
        var stored = ServicesAddress.Normalise(url);
        Context.Settings.SetString(SettingsKeys.ServicesUrl, stored);
        field?.SetTextQuietly(stored);
        RoomServices.For(Context).Reconnect();
        Context.Log.Info("Services address set to " + (stored.Length == 0 ? "this machine's services." : stored + "."));
        Say(stored.Length == 0
            ? Texts.Get(Context, TextKeys.OnlineSavedHere)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.Get(Context, TextKeys.OnlineSavedRemote), stored));
        return true;
    }

    private void Say(string text)
    {
        if (message is not null) message.Text = text;
        if (text.Length > 0) MessageCenter.Toast(Context, text);
    }
}
