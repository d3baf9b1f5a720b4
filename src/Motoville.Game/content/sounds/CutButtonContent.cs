/*
 * Builds the on-screen button for the exhaust cut and ties it to the C key and the ExhaustCut ride
 * action. Build creates the button, binds its label and prompt, tags it and adds the touch
 * component it returns; a second object on the canvas holds the component that refers back to the
 * button.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.menus.texts;
using Motoville.Game.sound;

namespace Motoville.Game.content.sounds;

/// <summary>The exhaust-cut control of the ride: held, the engine bounces off its limiter (C on the keyboard).</summary>
public static class CutButtonContent
{
    public const string ButtonName = "Corte";

    public static butoesdoandroid Build(Transform canvas)
    {
        var button = UiFactory.CreateButton(canvas, ButtonName, string.Empty, 150f, ButtonStyle.Touch, 150f);
        LocalizedText.Bind(button, TextKeys.TouchCut);
        menus.controls.ButtonPrompt.Attach(button, menus.controls.RideAction.ExhaustCut);
        button.GameObject.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -640f), new Vector2(150f, 150f));
        // The tag is AudioSystem's own constant, so both sides share one definition.
        button.GameObject.Tag = AudioSystem.CutButtonTag;
        var touch = button.GameObject.AddComponent<butoesdoandroid>();
        touch.direction = 1;
        touch.buttonPress = KeyCode.C;
        // A pedalled bike has no engine to cut.
        var presence = new GameObject(canvas.GameObject.Context, ButtonName + " Presence");
        presence.Transform.SetParent(canvas, false);
        // This component sits beside the button, not on it, so deactivating the button would leave
        // it active.
        presence.AddComponent<EngineOnlyControl>().control = button.GameObject;
        touch.action = menus.controls.RideAction.ExhaustCut;
        return touch;
    }
}
