using Motoville.Desktop;
using Motoville.Engine.Core;
using Motoville.Game.online;

namespace Motoville.Game.Tests.support;

/// <summary>Gives a test instance the local online services the executable gives the game, run in the test process.</summary>
public static class ExecutableLocalServices
{
    public static void Use(EngineContext context) => RoomServices.For(context).LocalServices = new MachineLocalServices(background: null);
}
