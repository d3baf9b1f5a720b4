namespace Motoville.Engine.Hosting;

/// <summary>Lets input scripts press and release a UI control by its object's name (the UI toolkit provides it).</summary>
public interface INamedControlInput
{
    /// <summary>False when no active control has that name.</summary>
    bool Press(string objectName);
    bool Release(string objectName);
}
