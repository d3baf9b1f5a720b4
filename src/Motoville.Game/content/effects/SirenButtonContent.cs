/*
 * Builds a touch button inside a holder under the given canvas, then wires the button and its key
 * into a SirenControl placed on that holder; each call adds another holder and control.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;
using Motoville.Game.sound.effects;

namespace Motoville.Game.content.effects;

/// <summary>The siren control of the ride canvas (G on the keyboard); shown only when the ridden bike has a siren.</summary>
public static class SirenButtonContent
{
    public const string ControlName = "SireneControl";
    public const string ButtonName = "Sirene";

    public static SirenControl Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var holder = new GameObject(canvas.GameObject.Context, ControlName);
        holder.Transform.SetParent(canvas, false);
        // The button is placed relative to this holder, so the holder must fill the canvas for the
        // corner offset below to count from the canvas's own corner.
        holder.Rect().Stretch();
        var button = UiFactory.CreateButton(holder.Transform, ButtonName, string.Empty, 150f, ButtonStyle.Touch, 150f);
        LocalizedText.Bind(button, TextKeys.TouchSiren);
        menus.controls.ButtonPrompt.Attach(button, menus.controls.RideAction.Siren);
        button.GameObject.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-210f, -640f), new Vector2(150f, 150f));
        // Only the button starts hidden; the holder carrying the control stays active.
        button.GameObject.SetActive(false);
        var control = holder.AddComponent<SirenControl>();
        control.button = button.GameObject;
        control.key = KeyCode.G;
        return control;
    }
}
