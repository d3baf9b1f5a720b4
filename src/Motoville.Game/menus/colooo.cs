using System.Collections;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.Routines;
using Motoville.Engine.UI;
using Motoville.Game.common;

namespace Motoville.Game.menus;

/// <summary>
/// Exhaust show button: while held the bike's exhaust renderers fade to the hot colour and the exhaust effects
/// come on; on release the effects go off at once and, after a pause, the renderers fade back to the cold colour.
/// The key of the touch button under it works like a press of the control.
/// </summary>
public sealed class colooo : Behaviour
{
    public Material? redMaterial;
    public Material? whiteMaterial;
    public List<Renderer> rends = new();
    public List<GameObject> efeitosescape = new();
    public float transitionTime = 5f;
    public float delayBeforeReturn = 5f;
    public Routine? rendsTransitionRoutine;

    private Button? control;
    private TouchHoldButton? button;
    private Color4[] startColors = [];
    private bool keyHeld;

    protected override void OnAwake()
    {
        control = GetComponent<Button>();
        button = GameObject.GetComponentInChildren<TouchHoldButton>(true);
        if (control is null) return;
        control.OnPress.AddListener(Press);
        control.OnRelease.AddListener(Release);
    }

    protected override void OnStart()
    {
        ResetRendsAndEffects();
        destivaEffects();
    }

    protected override void OnFrame()
    {
        var key = button?.buttonPress ?? KeyCode.None;
        if (key == KeyCode.None || (control is not null && control.IsHeld)) return;
        bool held = Context.Input.GetKey(key);
        if (held == keyHeld) return;
        keyHeld = held;
        if (held) Press(); else Release();
    }

    protected override void OnDestroyed()
    {
        if (control is null) return;
        control.OnPress.RemoveListener(Press);
        control.OnRelease.RemoveListener(Release);
    }

    /// <summary>Press of the control: fade toward the hot colour with the effects on.</summary>
    public void Press()
    {
        StopRoutine(rendsTransitionRoutine);
        rendsTransitionRoutine = StartRoutine(Fade(() => redMaterial?.MainColor ?? Color4.Red, hotAtPress: true, resetAtEnd: false));
        ActivateEffects();
    }

    /// <summary>Release of the control: effects off, then after a pause the fade back.</summary>
    public void Release()
    {
        StopRoutine(rendsTransitionRoutine);
        destivaEffects();
        rendsTransitionRoutine = StartRoutine(ReturnRoutine());
    }

    public void ResetRendsAndEffects()
    {
        var white = whiteMaterial?.MainColor ?? Color4.White;
        foreach (var r in rends) if (r.Alive()?.Material is { } m) m.MainColor = white;
        destivaEffects();
    }

    public void ActivateEffects()
    {
        foreach (var e in efeitosescape) e.Alive()?.SetActive(true);
    }

    public void destivaEffects()
    {
        foreach (var e in efeitosescape) e.Alive()?.SetActive(false);
    }

    private IEnumerator ReturnRoutine()
    {
        yield return new WaitSeconds(delayBeforeReturn);
        yield return Fade(() => whiteMaterial?.MainColor ?? Color4.White, hotAtPress: false, resetAtEnd: true);
    }

    private IEnumerator Fade(Func<Color4> target, bool hotAtPress, bool resetAtEnd)
    {
        // The hot colour is read once at the press; the cold one every frame.
        var fixedTarget = target();
        if (startColors.Length != rends.Count) startColors = new Color4[rends.Count];
        for (int i = 0; i < rends.Count; i++) startColors[i] = rends[i].Alive()?.Material?.MainColor ?? Color4.White;
        float elapsed = 0f;
        while (elapsed < transitionTime)
        {
            float t = MathX.Clamp01(elapsed / transitionTime);
            var goal = hotAtPress ? fixedTarget : target();
            for (int i = 0; i < rends.Count; i++)
                if (rends[i].Alive()?.Material is { } m) m.MainColor = Color4.LerpUnclamped(startColors[i], goal, t);
            elapsed += Context.Clock.DeltaTime;
            yield return null;
        }
        if (resetAtEnd) { ResetRendsAndEffects(); yield break; }
        var end = hotAtPress ? fixedTarget : target();
        foreach (var r in rends) if (r.Alive()?.Material is { } m) m.MainColor = end;
    }
}
