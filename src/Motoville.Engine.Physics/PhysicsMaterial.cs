namespace Motoville.Engine.Physics;

/// <summary>
/// Surface properties of a collider. Values can change every physics step; contacts pick them up on the next step.
/// One material may be shared by several colliders.
/// </summary>
public sealed class PhysicsMaterial
{
    private float staticFriction = 0.6f;
    private float dynamicFriction = 0.6f;
    private float bounciness;

    public PhysicsMaterial(string name = "Material") => Name = name;

    public string Name { get; set; }

    /// <summary>Friction while the surfaces do not slide over each other.</summary>
    public float StaticFriction { get => staticFriction; set => staticFriction = NonNegative(value, nameof(StaticFriction)); }

    /// <summary>Friction while sliding.</summary>
    public float DynamicFriction { get => dynamicFriction; set => dynamicFriction = NonNegative(value, nameof(DynamicFriction)); }

    /// <summary>0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Bounciness), value, "Bounciness must be a finite number.");
            bounciness = Math.Clamp(value, 0f, 1f);
        }
    }

    public PhysicsMaterialCombine FrictionCombine { get; set; } = PhysicsMaterialCombine.Average;
    public PhysicsMaterialCombine BounceCombine { get; set; } = PhysicsMaterialCombine.Average;

    /// <summary>The material colliders use when none is set.</summary>
    internal static readonly PhysicsMaterial Default = new("Default");

    private static float NonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(what, value, "Friction must be a finite number of at least 0.");
        return value;
    }

    internal static float Combine(float a, float b, PhysicsMaterialCombine ma, PhysicsMaterialCombine mb)
    {
        var mode = (PhysicsMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
    }
}
