/*
 * Copies stored preferences into the running engine: master volume to the mixer, quality level,
 * render scale and dynamic resolution to the graphics quality object, and shadows to the scene's
 * sun. Install is the entry point: it adds one system per context, subscribes it to scene loads
 * and applies the settings once. Apply can be repeated, since it reads the store afresh each time.
 * With no stored quality level it starts a measurement, whose result is stored when it arrives and
 * read by later calls. Dispose ends the subscription.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;

namespace Motoville.Game.menus.settings;

/// <summary>
/// Puts the stored volume, quality level, render scale and shadows back into effect: once when installed and after every scene
/// load (each scene brings its own sun).
/// </summary>
public sealed class StoredSettingsSystem : EngineSystem
{
    /// <summary>
    /// Kept in a field because unsubscribing needs the same delegate that was added; a new lambda
    /// would not match it.
    /// </summary>
    private Action<string>? handler;
    /// <summary>
    /// Stays true once set, so scene loads during a measurement do not attach a second LevelChosen
    /// handler.
    /// </summary>
    private bool choosing;

    public static StoredSettingsSystem Install(EngineContext ctx)
    {
        var existing = ctx.GetSystem<StoredSettingsSystem>();
        if (existing is not null) return existing;
        var system = ctx.AddSystem(new StoredSettingsSystem());
        system.handler = _ => system.Apply();
        ctx.Scenes.SceneLoaded += system.handler;
        system.Apply();
        return system;
    }

    public void Apply()
    {
        var settings = Context.Settings;
        float volume = settings.GetFloat(SettingsKeys.MasterVolume, SettingsKeys.MasterVolumeDefault);
        // NaN and the infinities become the default here; a finite value passes unchanged.
        AudioEngine.Get(Context).Mixer.SetFloat(AudioMixer.VolumeParameter, float.IsFinite(volume) ? volume : SettingsKeys.MasterVolumeDefault);

        var quality = Context.Graphics().Quality;
        // Asks for the key itself because GetInt would return the default and hide that nothing
        // was stored.
        if (!settings.HasKey(SettingsKeys.QualityLevel))
        {
            // First start: measure what this machine draws at 60 frames per second and keep that.
            if (!quality.Choosing && !choosing)
            {
                choosing = true;
                quality.LevelChosen += (chosen, ms) =>
                {
                    Context.Settings.SetInt(SettingsKeys.QualityLevel, chosen);
                    Context.Log.Info($"Graphics quality set to {QualitySettings.Names[chosen]} from this machine's frame times ({ms:0.0} ms per frame there).");
                };
                // Started after the handler is attached, so even an immediate result is stored.
                quality.ChooseFromMeasurement();
            }
        }
        else
        {
            int level = settings.GetInt(SettingsKeys.QualityLevel, SettingsKeys.QualityLevelDefault);
            if (level >= 0 && level < QualitySettings.LevelCount) quality.Level = level;
            else Context.Log.Warning($"Stored quality level {level} is not a level; keeping {quality.LevelName}.");
        }

        float scale = settings.GetFloat(SettingsKeys.RenderScale, SettingsKeys.RenderScaleDefault);
        // NaN fails both comparisons, so it too ends in the warning and leaves the current scale.
        if (scale >= QualitySettings.MinRenderScale && scale <= 1f) quality.RenderScale = scale;
        else Context.Log.Warning($"Stored render scale {scale} is outside {QualitySettings.MinRenderScale}…1; keeping {quality.RenderScale}.");
        quality.DynamicResolution = settings.GetInt(SettingsKeys.DynamicResolution, SettingsKeys.DynamicResolutionDefault) != 0;

        var sun = Sun(Context);
        if (sun is not null)
            sun.Shadows = settings.GetInt(SettingsKeys.Shadows, SettingsKeys.ShadowsDefault) != 0 ? LightShadows.Soft : LightShadows.None;
    }

    /// <summary>The scene's sun: the one the render settings name, else the first light.</summary>
    public static Light? Sun(EngineContext ctx) =>
        ctx.Graphics().RenderSettings.Sun.Alive() ?? ctx.Objects.FindObjectOfType<Light>();

    public override void Dispose()
    {
        if (handler is not null) Context.Scenes.SceneLoaded -= handler;
        handler = null;
    }
}
