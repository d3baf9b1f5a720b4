/*
 * Checks two things a rider meets during a ride: what Escape does, and when the respawn button
 * shows. The first test needs only a BareWorld holding the chat, the pause menu and a quit object;
 * the second runs a full hosted PlayersPeer. Both change state inside the context, then run frames
 * before asserting, because components react only when stepped.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.content.online;
using Motoville.Game.content.ragdoll;
using Motoville.Game.crash;
using Motoville.Game.online;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Online.Players;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which matters for tests
/// that wait on real time.
/// </summary>
[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public class RideKeysTests
{
    // Escape first leaves a text field, then opens the pause menu (the game goes on); its Quit ends the game
    // with the quit line.
    [Fact]
    public void Escape_leaves_a_text_field_first_then_opens_the_pause_menu_whose_quit_quits()
    {
        using var world = new BareWorld();
        var (chat, pause) = world.Do(() =>
        {
            new GameObject(world.Context, "Quit").AddComponent<parodejaogar>();
            var c = ChatPanelBuilder.Build(world.Context);
            return (c, Motoville.Game.content.scenes.PauseMenuBuilder.Build(world.Context));
        });
        world.Host.RunFrames(2);

        // Typing in the chat: the first escape only leaves the field.
        world.Do(() => chat.message!.GetComponent<TextInput>()!.Activate());
        world.Host.RunFrames(2);
        Tap(world, KeyCode.Escape);
        Assert.False(world.Do(() => pause.IsOpen));
        Assert.False(world.Do(() => chat.message!.GetComponent<TextInput>()!.IsFocused));

        Tap(world, KeyCode.Escape);
        Assert.True(world.Do(() => pause.IsOpen));
        // Opening the menu must not ask to quit by itself; only the button pressed below does.
        Assert.False(world.Context.App.QuitRequested);

        var ui = world.Do(() => UiSystem.Find(world.Context)!);
        // Held for one frame and released in the next, so the UI sees a whole click.
        world.Do(() => Assert.True(ui.Press(Motoville.Game.content.scenes.PauseMenuBuilder.QuitName)));
        world.Host.Step();
        world.Do(() => ui.Release(Motoville.Game.content.scenes.PauseMenuBuilder.QuitName));
        world.Host.Step();
        Assert.True(world.Context.App.QuitRequested);
        Assert.True(world.Context.Log.Contains("Saiu do jogo"));
    }

    // Hidden before the bike exists as authored, then shown exactly while the local rider is down; the fall
    // counter never runs past its advertising threshold.
    [Fact]
    public void The_respawn_button_follows_the_local_riders_crash_state()
    {
        using var host = PlayersPeer.StartHost("Ana");
        var button = host.Read(() => host.Context.Objects.FindObjectOfType<scriptpartonl>()!.respawnBtn!);
        Assert.False(host.Read(() => button.ActiveSelf));
        // The bike appears some frames after the host starts, so the crash component can only be
        // fetched after this wait.
        host.Host.RunUntil(() => fisicaandamoto.Owner is not null, 5);
        var crash = host.Read(() => fisicaandamoto.Owner!.GetComponent<mlkcaido>()!);
        host.Host.RunFrames(2);
        // The button's owner must have found this very rider's crash component, or the toggling
        // below would prove nothing.
        Assert.Same(crash, host.Read(() => host.Context.Objects.FindObjectOfType<scriptpartonl>()!.mt));

        // Setting the state directly avoids having to ride into a real crash.
        host.Do(() => crash.dislodged.Value = true);
        host.Host.RunFrames(2);
        Assert.True(host.Read(() => button.ActiveSelf));
        host.Do(() => crash.dislodged.Value = false);
        host.Host.RunFrames(2);
        Assert.False(host.Read(() => button.ActiveSelf));

        var rp = host.Read(() => button.GetComponent<Respawn>()!);
        // Four falls are past the threshold of three, so a single frame must bring the counter
        // back to 0.
        host.Do(() => { rp.amountOfFallBeforeAd = 3; rp.timesFall = 4; });
        host.Host.RunFrames(1);
        Assert.Equal(0, host.Read(() => rp.timesFall));
        Assert.Equal(RespawnContent.ButtonName, host.Read(() => button.Name));
    }

    /// <summary>
    /// Takes two frames, key down in one and up in the next, so a second tap counts as a new press.
    /// </summary>
    private static void Tap(BareWorld world, KeyCode key)
    {
        world.Do(() => world.Context.Input.FeedKey(key, true));
        world.Host.Step();
        world.Do(() => world.Context.Input.FeedKey(key, false));
        world.Host.Step();
    }
}
