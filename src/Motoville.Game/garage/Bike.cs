using Motoville.Engine.Core;

namespace Motoville.Game.garage;

/// <summary>One garage entry. Locked while it needs an unlock and has not had one.</summary>
public sealed class Bike
{
    /// <summary>The model shown in the garage; only the current entry's model is active.</summary>
    public GameObject? bikeObj;
    public bool needToUnlock;
    /// <summary>Filled from "bikeUnlocked" + index when the garage starts.</summary>
    public bool isUnlocked;
    /// <summary>Index into the garage's subscribe panels of the panel offering this bike.</summary>
    public int PanelSelected;

    public bool IsLocked => needToUnlock && !isUnlocked;
}
