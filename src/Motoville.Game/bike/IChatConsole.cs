namespace Motoville.Game.bike;

/// <summary>The ride scene's chat log, where each rider's chat lines appear.</summary>
public interface IChatConsole
{
    void MessageAppend(string text);
}
