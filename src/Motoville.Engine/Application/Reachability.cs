/*
 * Two-state network answer that AppServices stores as an int.
 */
namespace Motoville.Engine.Application;

public enum Reachability
{
    NotReachable,
    Reachable,
}
