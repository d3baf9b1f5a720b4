using Motoville.Engine.Core;

namespace Motoville.Game.rider.stunts;

/// <summary>
/// The menu's showcase: one of several animated display objects is shown, a random one when the menu opens, the
/// first while the store is open, and the one from before when the store closes.
/// </summary>
public sealed class ScriptDeAnimacao : Behaviour
{
    public const string InvalidIndexMessage = "Índice de animação inválido!";

    public List<GameObject> Animations = new();
    public int lastActiveAnimIndex = -1;
    public int lastCalledAnimIndex = -1;

    protected override void OnAwake() => RandomlySelectAndPlayAnimation();

    public void RandomlySelectAndPlayAnimation()
    {
        int index = Context.Random.Range(0, Animations.Count);
        DeactivateAllAnimations();
        PlayAnimation(index);
    }

    public void DeactivateAllAnimations()
    {
        foreach (var display in Animations)
            if (display) display.SetActive(false);
    }

    public void PlayAnimation(int index)
    {
        if (index < 0 || index >= Animations.Count)
        {
            Context.Log.Error(InvalidIndexMessage);
            return;
        }
        lastActiveAnimIndex = index;
        Animations[index].Alive()?.SetActive(true);
    }

    public void OnEnterStore()
    {
        if (lastActiveAnimIndex != -1) lastCalledAnimIndex = lastActiveAnimIndex;
        DeactivateAllAnimations();
        PlayAnimation(0);
    }

    public void OnExitStore()
    {
        if (lastCalledAnimIndex == -1) return;
        DeactivateAllAnimations();
        if (lastCalledAnimIndex < Animations.Count) Animations[lastCalledAnimIndex].Alive()?.SetActive(true);
    }
}
