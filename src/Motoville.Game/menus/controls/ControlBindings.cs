/*
 * Holds the key and gamepad bindings of the ride actions and copies them into the fields of the
 * ride's controls. For returns the context's instance or creates it, loading the stored text over
 * the defaults and hooking scene loading. Edits go through SetKey, SetPad or ResetDefaults, which
 * end in Commit: save, apply, then raise Changed. Between frames the system turns pad buttons into
 * key presses, follows the pad in use and applies again when the object count moves. The tables
 * are indexed by the RideAction value, so they depend on that enum running up to Count.
 */
using System.Text;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.cameras.switching;
using Motoville.Game.common;
using Motoville.Game.content.menu;
using Motoville.Game.crash;
using Motoville.Game.menus.settings;
using Motoville.Game.rider;
using Motoville.Game.rider.stunts;
using Motoville.Game.sound.effects;

namespace Motoville.Game.menus.controls;

/// <summary>
/// The player's keys and gamepad inputs for every ride action, kept under "KeyBindings" and "PadBindings".
/// Gamepad bindings are kept per pad name (the pad in use picks its profile; a pad without one uses the defaults).
/// The bindings are written into the ride's controls whenever they change, a scene loads, objects are added or
/// another pad comes into use, so the controls themselves read their usual fields.
/// </summary>
public sealed class ControlBindings : EngineSystem
{
    private const int Actions = (int)RideAction.Count;
    private readonly KeyCode[,] keys = new KeyCode[Actions, RideActionDefaults.KeySlots];
    /// <summary>
    /// A profile is a full array with an entry per action, so once a pad has one the defaults are
    /// no longer consulted for it, not even for an action bound to nothing.
    /// </summary>
    private readonly Dictionary<string, PadBinding[]> profiles = new(StringComparer.Ordinal);
    private readonly PadBinding[] defaultPad = new PadBinding[Actions];
    private Action<string>? sceneHandler;
    /// <summary>
    /// Object count at the last Apply; -1 matches no real count, so the first BetweenFrames applies
    /// the bindings even if no scene has loaded since.
    /// </summary>
    private int appliedObjectCount = -1;
    private string activePad = string.Empty;

    /// <summary>Raised after any change of the bindings.</summary>
    public event Action? Changed;

    /// <summary>
    /// On the first call the system joins the context before Load, which reads the settings through
    /// Context. The scene handler is kept in a field so that Dispose can remove the same delegate.
    /// </summary>
    public static ControlBindings For(EngineContext ctx)
    {
        var existing = ctx.GetSystem<ControlBindings>();
        if (existing is not null) return existing;
        var system = ctx.AddSystem(new ControlBindings());
        system.Load();
        system.sceneHandler = _ => system.Apply();
        ctx.Scenes.SceneLoaded += system.sceneHandler;
        return system;
    }

    /// <summary>Name of the gamepad whose profile is in use ("" with none connected).</summary>
    public string ActivePad => activePad;

    /// <summary>
    /// The caller must pass a real action and a slot from 0 to KeySlots - 1; unlike SetKey this
    /// does not check, and an index outside the table throws.
    /// </summary>
    public KeyCode Key(RideAction action, int slot) => keys[(int)action, slot];

    public PadBinding Pad(RideAction action) => Pad(action, activePad);

    public PadBinding Pad(RideAction action, string padName) =>
        profiles.TryGetValue(padName, out var p) ? p[(int)action] : defaultPad[(int)action];

    public bool HasProfile(string padName) => profiles.ContainsKey(padName);

    /// <summary>
    /// An invalid action or slot is ignored without saving or raising Changed. KeyCode.None clears
    /// the slot, and a key already used elsewhere is accepted; Conflicts reports it.
    /// </summary>
    public void SetKey(RideAction action, int slot, KeyCode key)
    {
        if (action is RideAction.None or RideAction.Count || slot < 0 || slot >= RideActionDefaults.KeySlots) return;
        keys[(int)action, slot] = key;
        Commit();
    }

    /// <summary>Binds <paramref name="action"/> on <paramref name="padName"/>'s profile, starting the profile from the defaults.</summary>
    public void SetPad(RideAction action, string padName, PadBinding binding)
    {
        if (action is RideAction.None or RideAction.Count || !RideActionDefaults.PadBindable(action)) return;
        // The clone gives the pad its own array; storing defaultPad itself would let the
        // assignment below change the defaults for other pads.
        if (!profiles.TryGetValue(padName, out var p)) profiles[padName] = p = (PadBinding[])defaultPad.Clone();
        p[(int)action] = binding;
        Commit();
    }

    public void ResetDefaults()
    {
        FillDefaults();
        // Clearing the profiles returns each pad to the defaults, since Pad falls back to them
        // when a name has no entry.
        profiles.Clear();
        Commit();
    }

    /// <summary>Pairs of actions that share a key, or a pad input on the profile in use, with what they share.</summary>
    public List<(RideAction A, RideAction B, string What)> Conflicts()
    {
        // Starting b after a compares each pair once and never an action with itself. A pair is
        // listed once per shared input, so W,UP against UP,W gives two entries.
        var found = new List<(RideAction, RideAction, string)>();
        for (int a = 0; a < Actions; a++)
            for (int b = a + 1; b < Actions; b++)
            {
                for (int i = 0; i < RideActionDefaults.KeySlots; i++)
                    for (int j = 0; j < RideActionDefaults.KeySlots; j++)
                        if (keys[a, i] != KeyCode.None && keys[a, i] == keys[b, j])
                            found.Add(((RideAction)a, (RideAction)b, KeyNames.NameOf(keys[a, i])));
                var pa = Pad((RideAction)a);
                var pb = Pad((RideAction)b);
                // GamepadButton.Count and GamepadAxis.Count mean no input and must not match each
                // other. Two bindings on one axis clash only when they point the same way:
                // thresholds 0.35 and 0.25 do, 0.35 and -0.35 do not, so one stick axis can serve
                // two opposite actions.
                if (pa.button != GamepadButton.Count && pa.button == pb.button)
                    found.Add(((RideAction)a, (RideAction)b, PadBindingText.ButtonLabel(pa.button)));
                else if (pa.axis != GamepadAxis.Count && pa.axis == pb.axis && Math.Sign(pa.threshold) == Math.Sign(pb.threshold) && pa.threshold != 0f)
                    found.Add(((RideAction)a, (RideAction)b, PadBindingText.Label(PadBinding.Axis(pa.axis, pa.threshold))));
            }
        return found;
    }

    /// <summary>The first key of an action as the prompts show it ("W", "SPACE"), or its pad input when a pad is in use.</summary>
    public string Prompt(RideAction action, bool gamepad)
    {
        // A pad rider sees the pad input, or the key when the action has none on the pad.
        if (gamepad && !Pad(action).IsNone) return PadBindingText.Label(Pad(action));
        // Slots are searched in order, so an action with only its second key set still shows that
        // key.
        for (int i = 0; i < RideActionDefaults.KeySlots; i++)
            if (keys[(int)action, i] != KeyCode.None) return KeyNames.NameOf(keys[(int)action, i]);
        return "—";
    }

    /// <summary>
    /// A pad change is tested first, and its Apply also records the object count, so the second
    /// branch matters only when the pad stayed the same. Neither branch goes through Commit,
    /// because the stored bindings have not changed and need no saving.
    /// </summary>
    public override void BetweenFrames()
    {
        PressActionsFromPads();
        string pad = FirstConnectedPad();
        if (!ReferenceEquals(pad, activePad) && pad != activePad)
        {
            activePad = pad;
            if (pad.Length > 0) Context.Log.Info($"Gamepad in use: \"{pad}\" ({(profiles.ContainsKey(pad) ? "its own bindings" : "default bindings")}).");
            Apply();
        }
        else if (Context.Objects.Count != appliedObjectCount)
        {
            Apply();
        }
    }

    /// <summary>A pad button bound to a once-per-press action (camera, respawn …) presses that action's key this frame.</summary>
    private void PressActionsFromPads()
    {
        var input = Context.Input;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var g = input.Gamepad(i);
            if (!g.Connected) continue;
            // The loop relies on enum order: the actions from Camera to Siren must stay together
            // and be ones that act once per press. Bindings are looked up by each pad's own name,
            // so a second pad works through its own profile even while ActivePad names another.
            for (var a = RideAction.Camera; a <= RideAction.Siren; a++)
            {
                var b = Pad(a, g.Name).button;
                if (b == GamepadButton.Count || !g.GetButtonDown(b)) continue;
                var key = keys[(int)a, 0] != KeyCode.None ? keys[(int)a, 0] : keys[(int)a, 1];
                input.InjectKeyDown(key);
            }
        }
    }

    /// <summary>
    /// The lowest connected index wins: with pads at 0 and 2, the one at 0 is in use until it
    /// disconnects.
    /// </summary>
    private string FirstConnectedPad()
    {
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var g = Context.Input.Gamepad(i);
            if (g.Connected) return g.Name;
        }
        return string.Empty;
    }

    /// <summary>Writes the bindings into every control of the loaded scenes.</summary>
    public void Apply()
    {
        var all = Context.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var components = all[i].Components;
            for (int c = 0; c < components.Count; c++) ApplyTo(components[c]);
        }
        appliedObjectCount = Context.Objects.Count;
    }

    /// <summary>
    /// Copies the bindings into the fields each kind of control has for them; a new kind gets none
    /// until it has a case here. Controls with a single key field take slot 0.
    /// </summary>
    private void ApplyTo(Component component)
    {
        switch (component)
        {
            case TouchHoldButton b when b.action is not RideAction.None:
                b.buttonPress = keys[(int)b.action, 0];
                b.extraKeys = Extra(b.action, b.extraKeys);
                b.pad = Pad(b.action);
                break;
            case RideJoystick j:
                j.leftKeys = Both(RideAction.SteerLeft, j.leftKeys);
                j.rightKeys = Both(RideAction.SteerRight, j.rightKeys);
                j.downKeys = Both(RideAction.Wheelie, j.downKeys);
                break;
            case ChangeManobra m:
                // A negative manobra selects StuntNone, 0 selects Stunt1 and 2 the action two
                // places after it, so the stunt actions must be consecutive. An index that lands
                // past Stunt5 leaves the control as it was instead of giving it some other
                // action's key.
                var stunt = m.manobra < 0 ? RideAction.StuntNone : RideAction.Stunt1 + m.manobra;
                if (stunt > RideAction.Stunt5) break;
                m.key = keys[(int)stunt, 0];
                var pad = Pad(stunt);
                // The field takes a button only, so a binding without one becomes null.
                m.pad = pad.button != GamepadButton.Count ? pad.button : null;
                break;
            case ControlModeSwitch s: s.key = keys[(int)RideAction.ControlMode, 0]; break;
            case CameraSwitchButton s: s.key = keys[(int)RideAction.Camera, 0]; break;
            case SirenControl s: s.key = keys[(int)RideAction.Siren, 0]; break;
            case RideHelpOverlay s: s.key = keys[(int)RideAction.Help, 0]; break;
            case SettingsKey s: s.key = keys[(int)RideAction.Settings, 0]; break;
            case RespawnButtonPresenter s: s.key = keys[(int)RideAction.Respawn, 0]; break;
            case aiaiacontrolador s:
                s.getOffKey = keys[(int)RideAction.GetOnOff, 0];
                s.respawnKey = keys[(int)RideAction.Respawn, 0];
                break;
        }
    }

    /// <summary>The action's second key as the further-keys list, reusing the array when it already matches.</summary>
    private KeyCode[] Extra(RideAction action, KeyCode[] current)
    {
        var second = keys[(int)action, 1];
        if (second == KeyCode.None) return current.Length == 0 ? current : [];
        return current.Length == 1 && current[0] == second ? current : [second];
    }

    /// <summary>
    /// Lists the keys that are set, first slot first, without gaps. With None and UP, n is 1 and
    /// the result is [UP]; with W and UP it is [W, UP]. The current array is returned when it
    /// already holds just that, so repeated Apply calls do not allocate new ones.
    /// </summary>
    private KeyCode[] Both(RideAction action, KeyCode[] current)
    {
        var first = keys[(int)action, 0];
        var second = keys[(int)action, 1];
        int n = (first != KeyCode.None ? 1 : 0) + (second != KeyCode.None ? 1 : 0);
        if (current.Length == n && (n == 0 || current[0] == (first != KeyCode.None ? first : second)) && (n < 2 || current[1] == second)) return current;
        var list = new KeyCode[n];
        int k = 0;
        if (first != KeyCode.None) list[k++] = first;
        if (second != KeyCode.None) list[k] = second;
        return list;
    }

    /// <summary>
    /// Changed comes last so that listeners find both the tables and the controls up to date.
    /// </summary>
    private void Commit()
    {
        Save();
        Apply();
        Changed?.Invoke();
    }

    private void FillDefaults()
    {
        for (int a = 0; a < Actions; a++)
        {
            var d = RideActionDefaults.Keys((RideAction)a);
            // An action may have fewer default keys than slots; the rest become None, which also
            // wipes keys left from before a reset.
            for (int s = 0; s < RideActionDefaults.KeySlots; s++) keys[a, s] = s < d.Length ? d[s] : KeyCode.None;
            defaultPad[a] = RideActionDefaults.Pad((RideAction)a);
        }
    }

    // ---- storage: "Throttle=W,UP;Brake=S,DOWN;…" and one "name\tThrottle=RightTrigger>0.25;…" line per pad ----

    private void Load()
    {
        // The defaults go in first, so an action missing from the stored text keeps them.
        FillDefaults();
        var settings = Context.Settings;
        int bad = 0;
        foreach (var (action, value) in Entries(settings.GetString(SettingsKeys.KeyBindings)))
        {
            if (action == RideAction.None) { bad++; continue; }
            var names = value.Split(',', StringSplitOptions.TrimEntries);
            for (int s = 0; s < RideActionDefaults.KeySlots; s++)
            {
                var name = s < names.Length ? names[s] : string.Empty;
                // An empty or absent name clears the slot, while one that does not parse leaves
                // the default and counts as bad. So "Throttle=W" empties the second slot, but W
                // followed by an unreadable name keeps the default second key.
                if (name.Length == 0) keys[(int)action, s] = KeyCode.None;
                else if (KeyNames.TryParse(name, out var key)) keys[(int)action, s] = key;
                else bad++;
            }
        }
        foreach (var line in settings.GetString(SettingsKeys.PadBindings).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int tab = line.IndexOf('\t');
            // Without a tab, or with nothing before it, there is no pad name to file the line
            // under, so the whole line counts as one bad entry.
            if (tab <= 0) { bad++; continue; }
            var profile = (PadBinding[])defaultPad.Clone();
            foreach (var (action, value) in Entries(line[(tab + 1)..]))
            {
                if (action == RideAction.None || !RideActionDefaults.PadBindable(action) || !PadBindingText.TryParse(value, out var b)) { bad++; continue; }
                profile[(int)action] = b;
            }
            // If two lines carry the same pad name, the later one replaces the earlier.
            profiles[line[..tab]] = profile;
        }
        if (bad > 0) Context.Log.Warning($"Stored control bindings: {bad} entr{(bad == 1 ? "y" : "ies")} not understood; the defaults stand for them.");
    }

    private static IEnumerable<(RideAction Action, string Value)> Entries(string text)
    {
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = entry.IndexOf('=');
            var name = eq < 0 ? entry : entry[..eq];
            // Enum.TryParse also accepts numbers, even ones no member has, so the range and
            // IsDefined tests keep a stored number from indexing outside the tables. Rejected
            // names come back as None for Load to count.
            var action = Enum.TryParse<RideAction>(name, out var a) && a is > RideAction.None and < RideAction.Count && Enum.IsDefined(a) ? a : RideAction.None;
            yield return (action, eq < 0 ? string.Empty : entry[(eq + 1)..]);
        }
    }

    /// <summary>
    /// Actions are written by enum name, so reordering the members does not upset the stored text,
    /// but a renamed one is no longer recognised by Entries and its saved binding is dropped.
    /// </summary>
    private void Save()
    {
        var sb = new StringBuilder();
        for (int a = 0; a < Actions; a++)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append((RideAction)a).Append('=').Append(KeyNames.NameOf(keys[a, 0])).Append(',').Append(KeyNames.NameOf(keys[a, 1]));
        }
        Context.Settings.SetString(SettingsKeys.KeyBindings, sb.ToString());

        sb.Clear();
        foreach (var (name, profile) in profiles)
        {
            // Names come from the pad's driver: keep them to one line.
            var safe = name.Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
            sb.Append(safe).Append('\t');
            for (int a = 0; a < Actions; a++)
            {
                if (!RideActionDefaults.PadBindable((RideAction)a)) continue;
                // Here each entry ends in a semicolon, the last one too; Entries discards the
                // empty piece this leaves.
                sb.Append((RideAction)a).Append('=').Append(PadBindingText.Format(profile[a])).Append(';');
            }
            sb.Append('\n');
        }
        Context.Settings.SetString(SettingsKeys.PadBindings, sb.ToString());
    }

    /// <summary>
    /// Without the removal the scene event would keep this system referenced and go on calling
    /// Apply. Clearing the field makes a second call do nothing.
    /// </summary>
    public override void Dispose()
    {
        if (sceneHandler is not null) Context.Scenes.SceneLoaded -= sceneHandler;
        sceneHandler = null;
    }
}
