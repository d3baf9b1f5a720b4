namespace Motoville.Services.Tests.Relay;

/// <summary>A long run (a minute or more of real time) kept out of the normal test run; set MOTOVILLE_SOAK=1 to run it.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("MOTOVILLE_SOAK") != "1") Skip = "long run: set MOTOVILLE_SOAK=1 to run it";
    }
}
