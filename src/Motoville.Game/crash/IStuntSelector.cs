namespace Motoville.Game.crash;

/// <summary>
/// The stunt selector on a bike, as the crash component sees it: which stunt pose is active (−1 for none), and a
/// way to reset that pose when the rider comes off or gets back on.
/// </summary>
public interface IStuntSelector
{
    int active { get; }
    void ResetMember(int index);
}
