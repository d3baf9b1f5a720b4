namespace Motoville.Engine.Application;

/// <summary>Opens a checked web link in the user's browser.</summary>
public interface IUrlLauncher
{
    void Open(Uri url);
}
