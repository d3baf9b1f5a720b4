namespace Motoville.Engine.UI;

public enum ButtonStyle
{
    /// <summary>Filled with the accent colour: the main action of a screen.</summary>
    Primary,
    /// <summary>A quieter slate fill.</summary>
    Secondary,
    /// <summary>A dark round touch control for the riding screen.</summary>
    Touch,
}
