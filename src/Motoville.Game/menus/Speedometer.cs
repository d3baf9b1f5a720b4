using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.menus.texts;

namespace Motoville.Game.menus;

/// <summary>
/// The ride's gauge: the local bike's speed in km/h, its gear ("R" while reversing) and a rev bar that fills
/// through each gear. Hidden until the local bike exists. Texts change only when the shown value changes.
/// </summary>
public sealed class Speedometer : Behaviour
{
    public const float KmhPerMetrePerSecond = 3.6f;

    /// <summary>Above this share of the rev range the bar turns red.</summary>
    public const float RedLine = 0.88f;

    public GameObject? gauge;
    public TextLabel? speed;
    public TextLabel? gear;
    public RectLayout? revFill;
    public Image? revImage;

    public Color4 revColor = UiTheme.Accent;
    public Color4 redLineColor = Color4.FromBytes(235, 60, 50);

    // Numbers as the gauge shows them, made once: no text is built while riding.
    private static readonly string[] Numbers = BuildNumbers(400);

    private int shownSpeed = -1;
    private int shownGear = int.MinValue;
    private float rev;

    /// <summary>The speed as shown, whole km/h.</summary>
    public int ShownSpeed => shownSpeed;

    /// <summary>The gear as shown: its number, or −1 for reverse.</summary>
    public int ShownGear => shownGear;

    /// <summary>The rev bar's fill, 0…1.</summary>
    public float Rev => rev;

    public static int ToKmh(float metresPerSecond) =>
        float.IsFinite(metresPerSecond) ? (int)MathF.Round(MathF.Min(MathF.Abs(metresPerSecond) * KmhPerMetrePerSecond, 9999f)) : 0;

    protected override void OnAfterFrame()
    {
        var bike = fisicaandamoto.Owner;
        bool present = bike is not null;
        if (gauge && gauge!.ActiveSelf != present) gauge.SetActive(present);
        if (bike is null) return;

        // The controller stops counting while the rider is thrown; the body's own speed is what the bike does.
        int kmh = ToKmh(bike.rb is { IsDestroyed: false } body ? body.Velocity.Length() : bike.currentSpeed);
        if (kmh != shownSpeed && speed is not null)
        {
            shownSpeed = kmh;
            speed.Text = kmh < Numbers.Length ? Numbers[kmh] : kmh.ToString(CultureInfo.InvariantCulture);
        }

        int g = bike.isReversing ? -1 : Math.Max(0, bike.currGear);
        if (g != shownGear && gear is not null)
        {
            shownGear = g;
            gear.Text = g < 0 ? Texts.Get(Context, TextKeys.HudReverse) : Numbers[Math.Min(g, Numbers.Length - 1)];
        }

        float target = MathX.Clamp01(bike.engineSettings.gearRatio);
        if (!float.IsFinite(target)) target = 0f;
        rev += (target - rev) * MathX.Clamp01(Context.Clock.UnscaledDeltaTime * 12f);
        if (revFill is not null) revFill.AnchorBottomRight = new System.Numerics.Vector2(rev, 1f);
        if (revImage is not null) revImage.Color = rev >= RedLine ? redLineColor : revColor;
    }

    private static string[] BuildNumbers(int count)
    {
        var numbers = new string[count];
        for (int i = 0; i < count; i++) numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        return numbers;
    }
}
