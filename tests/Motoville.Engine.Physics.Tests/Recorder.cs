/*
 * Turns contact and trigger callbacks into ordered strings such as "begin:box" or "exit:A", each
 * naming the other object, so a test can step the world and then compare the whole sequence. Stay
 * callbacks only raise a counter, which keeps the list down to begin and end events.
 */
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

/// <summary>Records every contact and trigger callback its object receives.</summary>
public sealed class Recorder : Behaviour, ICollisionListener, ITriggerListener
{
    public readonly List<string> Events = new();
    public System.Numerics.Vector3 LastNormal;
    public int Stays;

    public void OnContactBegin(Collision collision)
    {
        Events.Add("begin:" + collision.Collider.GameObject.Name);
        // With no contact points there is no index 0 to read, so the previous normal is kept.
        if (collision.ContactCount > 0) LastNormal = collision.GetContact(0).Normal;
    }

    public void OnContactStay(Collision collision)
    {
        Stays++;
        if (collision.ContactCount > 0) LastNormal = collision.GetContact(0).Normal;
    }

    public void OnContactEnd(Collision collision) => Events.Add("end:" + collision.Collider.GameObject.Name);
    public void OnTriggerBegin(Collider other) => Events.Add("enter:" + other.GameObject.Name);
    public void OnTriggerEnd(Collider other) => Events.Add("exit:" + other.GameObject.Name);
}
