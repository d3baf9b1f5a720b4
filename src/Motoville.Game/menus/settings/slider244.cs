using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.UI;

namespace Motoville.Game.menus.settings;

/// <summary>The render distance slider: the main camera's far clip, stored as "RenderDistance", always within bounds.</summary>
public sealed class slider244 : Behaviour
{
    public Slider? renderDistanceSlider;
    public float minRenderDistance = SettingsKeys.RenderDistanceMin;
    public float maxRenderDistance = SettingsKeys.RenderDistanceMax;
    /// <summary>Where the slider opens with nothing stored: far enough for the whole town, not a kilometre of it.</summary>
    public float defaultRenderDistance = SettingsKeys.RenderDistanceDefault;

    private Slider? bound;

    protected override void OnDestroyed() => bound?.OnValueChanged.RemoveListener(OnRenderDistanceChanged);

    protected override void OnStart()
    {
        bound = renderDistanceSlider.Alive();
        bound?.OnValueChanged.AddListener(OnRenderDistanceChanged);
        float stored = GetRenderDistance();
        float distance = Clamp(stored);
        // Setting the value stores and applies it through the change event when it moves the slider.
        if (bound is not null) bound.Value = distance;
        // A slider already there raises no event: the camera must still match, and a stored value out of bounds goes.
        if (stored != distance) SetRenderDistance(distance);
        else ApplyRenderDistance(distance);
    }

    public void OnRenderDistanceChanged(float value) => SetRenderDistance(value);

    public void SetRenderDistance(float value)
    {
        float clamped = Clamp(value);
        Context.Settings.SetFloat(SettingsKeys.RenderDistance, clamped);
        ApplyRenderDistance(clamped);
    }

    public float GetRenderDistance() => Context.Settings.GetFloat(SettingsKeys.RenderDistance, defaultRenderDistance);

    public void ApplyRenderDistance(float value)
    {
        var camera = Context.Graphics().MainCamera;
        if (camera is null || !(value > camera.NearClip) || !float.IsFinite(value)) return;
        camera.FarClip = value;
    }

    private float Clamp(float value)
    {
        float lo = MathF.Min(minRenderDistance, maxRenderDistance), hi = MathF.Max(minRenderDistance, maxRenderDistance);
        // A value that is not a number (a damaged store) falls back to the full distance.
        return float.IsNaN(value) ? hi : Math.Clamp(value, lo, hi);
    }
}
