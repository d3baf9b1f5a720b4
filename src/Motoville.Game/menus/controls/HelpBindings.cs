using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;

namespace Motoville.Game.menus.controls;

/// <summary>
/// Keeps the help's key and gamepad columns true to the player's bindings: a row whose action the player has
/// remapped shows the new inputs; rows left at their defaults keep the wording of the language's table.
/// </summary>
public sealed class HelpBindings : Behaviour
{
    /// <summary>The ride actions of each help row, in the table's order; an empty row is not an action of its own.</summary>
    public static readonly RideAction[][] Rows =
    [
        [RideAction.Throttle], [RideAction.Brake], [RideAction.SteerLeft, RideAction.SteerRight], [RideAction.Wheelie],
        [RideAction.SecondThrottle], [RideAction.Skid], [RideAction.ExhaustEffect], [RideAction.ExhaustCut], [RideAction.Camera],
        [RideAction.Stunt1, RideAction.Stunt2, RideAction.Stunt3, RideAction.Stunt4, RideAction.Stunt5, RideAction.StuntNone],
        [RideAction.Siren], [RideAction.GetOnOff], [RideAction.Respawn], [], [RideAction.ControlMode],
        // Chat, the room leaderboard (L), the ghost (J) and the pause menu are not rebindable.
        [RideAction.Settings], [], [], [], [], [RideAction.Help],
    ];

    public TextLabel? keys;
    public TextLabel? pads;

    private ControlBindings? bindings;
    private string? keysWritten, padsWritten;
    private bool dirty = true;
    private Action? changed;

    protected override void OnStart()
    {
        bindings = ControlBindings.For(Context);
        changed = () => dirty = true;
        bindings.Changed += changed;
    }

    protected override void OnDestroyed()
    {
        if (bindings is not null && changed is not null) bindings.Changed -= changed;
    }

    protected override void OnAfterFrame()
    {
        if (bindings is null) return;
        bool rewritten = (keys is not null && !ReferenceEquals(keys.Text, keysWritten)) || (pads is not null && !ReferenceEquals(pads.Text, padsWritten));
        if (!dirty && !rewritten) return;
        dirty = false;
        if (keys is not null) keysWritten = keys.Text = Rewrite(keys.Text, KeysChanged, KeysLine);
        if (pads is not null) padsWritten = pads.Text = Rewrite(pads.Text, PadChanged, PadLine);
    }

    private static string Rewrite(string text, Func<RideAction, bool> changed, Func<RideAction[], string> line)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length && i < Rows.Length; i++)
        {
            var row = Rows[i];
            if (row.Length > 0 && Array.Exists(row, a => changed(a))) lines[i] = line(row);
        }
        return string.Join('\n', lines);
    }

    private bool KeysChanged(RideAction a)
    {
        var d = RideActionDefaults.Keys(a);
        for (int s = 0; s < RideActionDefaults.KeySlots; s++)
            if (bindings!.Key(a, s) != (s < d.Length ? d[s] : KeyCode.None)) return true;
        return false;
    }

    private bool PadChanged(RideAction a)
    {
        var now = bindings!.Pad(a);
        var d = RideActionDefaults.Pad(a);
        return now.axis != d.axis || now.button != d.button || now.threshold != d.threshold;
    }

    private string KeysLine(RideAction[] row)
    {
        var slots = new List<string>();
        for (int s = 0; s < RideActionDefaults.KeySlots; s++)
        {
            var names = new List<string>();
            foreach (var a in row)
                if (bindings!.Key(a, s) is var k && k != KeyCode.None) names.Add(KeyNames.NameOf(k));
            if (names.Count > 0) slots.Add(string.Join("  ", names));
        }
        return slots.Count == 0 ? "–" : string.Join("  /  ", slots);
    }

    private string PadLine(RideAction[] row)
    {
        var names = new List<string>();
        foreach (var a in row)
        {
            var p = bindings!.Pad(a);
            if (!p.IsNone) names.Add(PadBindingText.Label(p));
        }
        return names.Count == 0 ? "–" : string.Join(",  ", names);
    }
}
