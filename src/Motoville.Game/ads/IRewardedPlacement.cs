namespace Motoville.Game.ads;

/// <summary>The rewarded placement of the ride, shown by the respawn counter without granting a reward.</summary>
public interface IRewardedPlacement
{
    void ShowRewardedAdVoid();
}
