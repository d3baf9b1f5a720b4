namespace Motoville.Game.content.bikes;

/// <summary>How a garage bike is locked when the game is new.</summary>
public enum BikeUnlock
{
    /// <summary>Rideable from the start.</summary>
    Free,
    /// <summary>Locked until the player presses its subscribe panel's button.</summary>
    Subscribe,
    /// <summary>Locked until a rewarded view frees it.</summary>
    RewardedView,
}
