/*
 * Tags each SettingsStore value; a getter of another kind returns its default.
 */
namespace Motoville.Engine.Settings;

public enum SettingKind
{
    Int,
    Float,
    Text,
}
