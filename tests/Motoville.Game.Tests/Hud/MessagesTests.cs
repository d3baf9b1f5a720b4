/*
 * Tests the messages shown over the menu: a modal for a stored connection error, and passing
 * toasts for settings that cannot be saved or read. Menu configures the whole game over the test's
 * directory, loads the menu scene and runs a few frames; the tests then feed input or settings
 * changes and look at the result. Modal reads the dialog's state, while toasts are read from
 * MessageCenter. Engine objects are reached through GameWorld.Do, which enters the context.
 */
using Motoville.Engine.UI;
using Motoville.Game.content.menu;
using Motoville.Game.menus.messages;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Hud;

public sealed class MessagesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-message-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A directory that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is swallowed too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The callback runs after configuration but before the scene loads, so a setting stored in it
    /// is there when the menu starts. Calling Menu again in the same test reopens the same
    /// directory, as a restart would.
    /// </summary>
    private GameWorld Menu(Action<GameWorld>? before = null)
    {
        var w = new GameWorld(dir);
        w.Do(() =>
        {
            MotovilleGame.Configure(w.Context);
            ExecutableLocalServices.Use(w.Context);
            before?.Invoke(w);
            w.Context.Scenes.LoadImmediately(MenuContent.MenuScene);
        });
        w.Host.RunFrames(3);
        return w;
    }

    /// <summary>
    /// The lookup includes inactive objects, so a closed modal can still be found and reported as
    /// not shown.
    /// </summary>
    private static GameObjectState Modal(GameWorld w)
    {
        var modal = w.Do(() => w.Context.Objects.FindIncludingInactive(MessageAreaBuilder.ModalName)!);
        var text = w.Do(() => modal.Transform.Find("Panel/Text")!.GameObject.GetComponent<TextLabel>()!.Text);
        return new GameObjectState(w.Do(() => modal.ActiveInHierarchy), text);
    }

    private sealed record GameObjectState(bool Shown, string Text);

    /// <summary>The whole game set up headless over a data folder that outlives it.</summary>
    private sealed class GameWorld(string dataDir) : IDisposable
    {
        public Engine.Core.EngineContext Context { get; } = new(new Engine.Core.EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true });
        private Engine.Hosting.HeadlessHost? host;
        /// <summary>
        /// Created on first use, which in Menu comes after the scene has loaded.
        /// </summary>
        public Engine.Hosting.HeadlessHost Host => host ??= new Engine.Hosting.HeadlessHost(Context);
        public T Do<T>(Func<T> f) { using (Context.Enter()) return f(); }
        public void Do(Action f) { using (Context.Enter()) f(); }
        public void Dispose() => Context.Dispose();
    }

    // A failed join stored its reason: the menu shows it once, word for word, clears it, and OK closes it; the
    // next visit to the menu shows nothing.
    [Fact]
    public void The_stored_error_is_shown_once_on_the_menu_then_cleared()
    {
        string reason = RoomConnection.JoinFailedText + "lobby not found";
        using (var w = Menu(x => x.Context.Settings.SetString(SettingsKeys.Error, reason)))
        {
            var modal = Modal(w);
            Assert.True(modal.Shown);
            Assert.Equal(reason, modal.Text);
            Assert.Equal(string.Empty, w.Context.Settings.GetString(SettingsKeys.Error, "<none>"));
            var ui = w.Do(() => UiSystem.Find(w.Context)!);
            w.Do(() => Assert.True(ui.Press(MessageAreaBuilder.OkName)));
            // A frame runs between press and release so the click spans two separate frames.
            w.Host.Step();
            w.Do(() => ui.Release(MessageAreaBuilder.OkName));
            w.Host.RunFrames(2);
            Assert.False(Modal(w).Shown);
            // Puts the cleared error on disk before the second world reads the same directory.
            w.Do(() => w.Context.Settings.Flush());
        }
        using var again = Menu();
        Assert.False(Modal(again).Shown);
    }

    // Escape in the menu puts the message away, like OK.
    [Fact]
    public void Escape_puts_the_failure_message_away()
    {
        using var w = Menu(x => x.Context.Settings.SetString(SettingsKeys.Error, RoomConnection.HostLeftText));
        Assert.True(Modal(w).Shown);
        w.Do(() => w.Context.Input.FeedKey(Engine.Input.KeyCode.Escape, true));
        w.Host.Step();
        w.Do(() => w.Context.Input.FeedKey(Engine.Input.KeyCode.Escape, false));
        w.Host.RunFrames(2);
        Assert.False(Modal(w).Shown);
    }

    // A data folder that refuses writes: many settings changes over many frames give one note, not one per
    // change; the note goes after its time.
    [Fact]
    public void Settings_that_cannot_be_saved_say_so_once()
    {
        using var w = Menu();
        // Installed once the menu is up, so only the saves made from here on fail.
        w.Do(() => w.Context.Settings.WriteStepHook = step => { if (step == "partial") throw new IOException("read-only file system"); });
        for (int i = 0; i < 10; i++)
        {
            // The value alternates between 0 and 1, so successive writes differ and each is a real
            // change.
            w.Do(() => w.Context.Settings.SetInt(SettingsKeys.IdBike, i % 2));
            w.Host.RunFrames(3);
        }
        string note = w.Do(() => Texts.Get(w.Context, TextKeys.SettingsNotSaved));
        var toasts = w.Do(() => MessageCenter.Toasts(w.Context).Select(t => t.Text).ToList());
        Assert.Equal([note], toasts);
        var slot = w.Do(() => w.Context.Objects.Find(MessageAreaBuilder.ToastName + "0")!);
        Assert.Equal(note, w.Do(() => slot.GetComponentInChildren<TextLabel>()!.Text));
        // Ten failed changes fill only slot 0; a second note would have taken slot 1.
        Assert.Null(w.Do(() => w.Context.Objects.Find(MessageAreaBuilder.ToastName + "1")));

        w.Host.RunSeconds(ToastMessage.Lifetime + 0.5);
        Assert.Empty(w.Do(() => MessageCenter.Toasts(w.Context)));
        // The expired toast's slot object remains and is merely switched off.
        Assert.False(w.Do(() => slot.ActiveSelf));
    }

    [Fact]
    public void An_unreadable_settings_file_gets_a_note_on_screen()
    {
        // The broken file must exist before Menu creates the context, and nothing has made the
        // directory yet.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, Engine.Settings.SettingsStore.FileName), "{ not json");
        using var w = Menu();
        string note = w.Do(() => Texts.Get(w.Context, TextKeys.SettingsUnreadable));
        Assert.Contains(w.Do(() => MessageCenter.Toasts(w.Context)), t => t.Text == note);
    }
}
