using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Net;

namespace Motoville.Game.sound.effects;

/// <summary>A bike's siren: its rider switches it on and off, and every peer hears it.</summary>
public sealed class zeqopn : NetworkBehaviour
{
    public readonly NetworkVariable<bool> isSireneActive = new(false);
    public AudioSource? source;

    public zeqopn()
    {
        RegisterVariable("isSireneActive", isSireneActive);
    }

    protected override void OnStart()
    {
        isSireneActive.OnValueChanged -= OnValueChanged;
        isSireneActive.OnValueChanged += OnValueChanged;
        // A siren already on when this copy appears is heard at once.
        OnValueChanged(false, isSireneActive.Value);
    }

    protected override void OnDestroyed()
    {
        isSireneActive.OnValueChanged -= OnValueChanged;
    }

    /// <summary>Flips the siren; only the bike's owner may.</summary>
    public void StartStopSirene()
    {
        if (IsSpawned && !IsOwner)
        {
            Context.Log.Warning($"zeqopn on '{GameObject.Name}': only the bike's owner switches its siren.");
            return;
        }
        isSireneActive.Value = !isSireneActive.Value;
    }

    public void OnValueChanged(bool previous, bool current)
    {
        var s = source.Alive();
        if (s is null) return;
        if (current)
        {
            if (!s.IsPlaying) s.Play();
        }
        else
        {
            s.Stop();
        }
    }
}
