using Motoville.Engine.Audio.Mixing;

namespace Motoville.Engine.Audio.Devices;

/// <summary>
/// Where the final mix goes. A hardware device pulls blocks from the renderer on its own thread; a device clocked
/// by game time (capture to a file) renders in <see cref="AfterFrame"/>. The audio engine owns the device it uses
/// and disposes it when replaced or when the instance ends.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>Output frames per second; fixed from construction.</summary>
    int SampleRate { get; }

    /// <summary>Begins pulling from <paramref name="renderer"/>.</summary>
    void Start(AudioRenderer renderer);

    /// <summary>Main thread, after each game frame's state has been published.</summary>
    void AfterFrame(float unscaledDeltaTime);
}
