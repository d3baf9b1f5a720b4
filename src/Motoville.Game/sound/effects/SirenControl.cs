using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;

namespace Motoville.Game.sound.effects;

/// <summary>
/// The siren control of the ride: a press (or its key) switches the local bike's siren. The button shows only
/// while the local bike carries a siren.
/// </summary>
public sealed class SirenControl : Behaviour
{
    public GameObject? button;
    public KeyCode key = KeyCode.G;

    private Button? bound;

    /// <summary>The siren of the bike this peer rides, or null when it has none.</summary>
    public static zeqopn? LocalSiren() => fisicaandamoto.Owner.Alive()?.GetComponent<zeqopn>();

    protected override void OnFrame()
    {
        var siren = LocalSiren();
        var b = button.Alive();
        if (b is not null)
        {
            if (b.ActiveSelf != (siren is not null)) b.SetActive(siren is not null);
            if (!ReferenceEquals(bound, b.GetComponent<Button>()))
            {
                bound = b.GetComponent<Button>();
                bound?.OnPress.AddListener(Press);
            }
        }
        if (siren is not null && Context.Input.GetKeyDown(key)) siren.StartStopSirene();
    }

    /// <summary>Switches the local bike's siren; nothing when it has none.</summary>
    public void Press() => LocalSiren()?.StartStopSirene();
}
