using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.garage;

namespace Motoville.Game.content.menu;

/// <summary>Left and right arrow keys page the garage, unless a screen lies over it or a text field has the keys.</summary>
public sealed class GarageKeys : Behaviour
{
    public escolarveiculos? garage;
    public GameObject? blockingScreen;

    /// <summary>More screens that lie over the garage when open (the rooms, the messages).</summary>
    public List<GameObject?> moreBlockingScreens = new();

    protected override void OnFrame()
    {
        var target = garage.Alive();
        if (target is null || blockingScreen.Alive()?.ActiveInHierarchy == true) return;
        foreach (var screen in moreBlockingScreens)
            if (screen.Alive()?.ActiveInHierarchy == true) return;
        if (UiSystem.Find(Context)?.FocusedInput is not null) return;
        var input = Context.Input;
        if (input.GetKeyDown(KeyCode.RightArrow)) target.MoveIndex(1);
        else if (input.GetKeyDown(KeyCode.LeftArrow)) target.MoveIndex(-1);
    }
}
