/*
 * Resolves the data folder afresh on each read, from an environment variable, the per-user
 * application-data folder or a temp folder.
 */
namespace Motoville.Engine.Application;

/// <summary>Where an installation keeps its files.</summary>
public static class DataPaths
{
    public const string OverrideVariable = "MOTOVILLE_DATA_DIR";

    /// <summary>MOTOVILLE_DATA_DIR when set, else the user's application-data folder.</summary>
    public static string Default
    {
        get
        {
            var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
            // Returned as given, with no Motoville subfolder appended; a blank value counts as
            // unset.
            if (!string.IsNullOrWhiteSpace(overridden)) return overridden;
            var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
            // The user name keeps accounts that share a temp folder apart.
            if (string.IsNullOrEmpty(appData)) appData = Path.Combine(Path.GetTempPath(), "motoville-" + Environment.UserName);
            return Path.Combine(appData, "Motoville");
        }
    }
}
