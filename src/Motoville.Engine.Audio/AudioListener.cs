using Motoville.Engine.Core;

namespace Motoville.Engine.Audio;

/// <summary>
/// The ears of the scene. The most recently enabled listener is used; without one, the object tagged "MainCamera" hears.
/// </summary>
public sealed class AudioListener : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private AudioEngine? engine;

    protected override void OnEnabled()
    {
        engine ??= AudioEngine.Get(Context);
        engine.AddListener(this);
    }

    protected override void OnDisabled() => engine?.RemoveListener(this);
}
