using Motoville.Engine.Core;
using Motoville.Net;

namespace Motoville.Game.customization;

/// <summary>
/// One slot of the bike (exhaust, rims, …): its alternative parts and the replicated choice of which is mounted.
/// After every change exactly the chosen part shows; a choice outside the list changes nothing.
/// </summary>
public sealed class Category : NetworkBehaviour
{
    public string categoryName = "";
    public List<ModPiece> pieces = new();
    /// <summary>The mounted part; a slot never has more than <see cref="MaxParts"/> parts.</summary>
    public readonly NetworkVariable<int> active = new NetworkVariable<int>(0).InRange(0, MaxParts - 1);

    public const int MaxParts = 100;
    public GameObject? pivoPosition;
    public float radius = 2f;
    public float height;

    private bool subscribed;

    public Category()
    {
        RegisterVariable("active", active);
    }

    protected override void OnStart()
    {
        active.OnValueChanged += OnActiveChanged;
        subscribed = true;
        Mount();
    }

    protected override void OnDestroyed()
    {
        if (subscribed) active.OnValueChanged -= OnActiveChanged;
        subscribed = false;
    }

    private void OnActiveChanged(int previous, int current) => Mount();

    /// <summary>The mounted part, or null while the choice names none.</summary>
    public ModPiece? ActivePiece
    {
        get
        {
            int a = active.Value;
            return a >= 0 && a < pieces.Count ? pieces[a].Alive() : null;
        }
    }

    /// <summary>Shows the part at <see cref="active"/> and hides the others.</summary>
    public void Mount()
    {
        int a = active.Value;
        if (a < 0 || a >= pieces.Count)
        {
            Context.Log.Warning($"Category '{categoryName}' on '{GameObject.Name}': part {a} does not exist ({pieces.Count} parts); the mounted part stays.");
            return;
        }
        for (int i = 0; i < pieces.Count; i++) pieces[i].Alive()?.Show(i == a);
    }
}
