using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Game.bike;

namespace Motoville.Game.menus.settings;

/// <summary>
/// Settings actions bound to the settings screens' controls: master volume, quality level, render scale, shadows, control mode
/// and the start-point respawn. Each choice is stored so the next scene and the next run start with it.
/// </summary>
public sealed class voltargaragem : Behaviour
{
    public const string SpawnerTag = "Spawner";

    public AudioMixer? mixer;
    public Light? light;

    // A screen built before its scene's sun still switches that sun.
    protected override void OnStart()
    {
        if (light.Alive() is null) light = StoredSettingsSystem.Sun(Context);
    }

    public void SetVolume(float volume)
    {
        if (!float.IsFinite(volume))
        {
            Context.Log.Warning($"Volume {volume} is not a number of decibels; ignored.");
            return;
        }
        mixer?.SetFloat(AudioMixer.VolumeParameter, volume);
        Context.Settings.SetFloat(SettingsKeys.MasterVolume, Math.Clamp(volume, AudioMixer.MinDb, AudioMixer.MaxDb));
    }

    public void high() => SetQuality(0);

    public void Med() => SetQuality(1);

    public void low() => SetQuality(2);

    private void SetQuality(int level)
    {
        Context.Graphics().Quality.Level = level;
        Context.Settings.SetInt(SettingsKeys.QualityLevel, level);
    }

    /// <summary>Draws the 3D image at <paramref name="scale"/> of the window's size (0.5…1, clamped) and stores it.</summary>
    public void SetRenderScale(float scale)
    {
        if (!float.IsFinite(scale))
        {
            Context.Log.Warning($"Render scale {scale} is not a number; ignored.");
            return;
        }
        scale = Math.Clamp(scale, QualitySettings.MinRenderScale, 1f);
        Context.Graphics().Quality.RenderScale = scale;
        Context.Settings.SetFloat(SettingsKeys.RenderScale, scale);
    }

    /// <summary>Lets the render scale drop on its own while frames run long; stored.</summary>
    public void SetDynamicResolution(bool isOn)
    {
        Context.Graphics().Quality.DynamicResolution = isOn;
        Context.Settings.SetInt(SettingsKeys.DynamicResolution, isOn ? 1 : 0);
    }

    public void SetShadows(bool isOn)
    {
        var target = light.Alive();
        if (target is not null) target.Shadows = isOn ? LightShadows.Soft : LightShadows.None;
        Context.Settings.SetInt(SettingsKeys.Shadows, isOn ? 1 : 0);
    }

    /// <summary>True for the on-screen joystick. Without a local bike (in the menu) the choice is stored for the next ride.</summary>
    public void SetMode(bool joystick)
    {
        var steering = fisicaandamoto.Owner.Alive()?.GetComponent<giradirecao>();
        if (steering is not null) steering.ChangeControllerMode(joystick);
        else Context.Settings.SetInt(SettingsKeys.Jm, joystick ? 1 : 0);
    }

    /// <summary>Moves the local bike to spawn point <paramref name="at"/>, keeping its orientation and motion.</summary>
    public void Respawn(int at)
    {
        var bike = fisicaandamoto.Owner.Alive();
        if (bike is null) return;
        var points = Context.Objects.FindAllWithTag(SpawnerTag);
        if (at < 0 || at >= points.Count)
        {
            Context.Log.Warning($"No spawn point {at}: there are {points.Count}.");
            return;
        }
        bike.Transform.Position = points[at].Transform.Position;
    }
}
