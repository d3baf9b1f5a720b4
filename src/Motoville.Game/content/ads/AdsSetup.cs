using Motoville.Ads;
using Motoville.Engine.Core;
using Motoville.Game.menus.texts;
using Motoville.Game.online;

namespace Motoville.Game.content.ads;

/// <summary>Points the ad SDK at the game's online services, which serve the house ads.</summary>
public static class AdsSetup
{
    public static void Install(EngineContext context)
    {
        var sdk = AdsSdk.For(context);
        sdk.ServerAddress ??= () => RoomServices.For(context).RunningAddressAsync();
        sdk.CountdownText = seconds => Texts.Get(context, TextKeys.AdsCountdown).Replace("{0}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        sdk.CloseText = () => Texts.Get(context, TextKeys.AdsClose);
        sdk.Language = () => Texts.CodeOf(Texts.Current(context));
    }

    /// <summary>The privacy policy page on the online services.</summary>
    public static async Task<Uri> PrivacyPolicyAsync(EngineContext context) =>
        new(await RoomServices.For(context).AddressAsync(), AdsContent.PrivacyPolicyPath);
}
