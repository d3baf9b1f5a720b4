using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

/// <summary>Records every contact and trigger callback its object receives.</summary>
public sealed class Recorder : Behaviour, ICollisionListener, ITriggerListener
{
    public readonly List<string> Events = new();
    public System.Numerics.Vector3 LastNormal;
    public int Stays;

    public void OnContactBegin(Collision c)
    {
        Events.Add("begin:" + c.Collider.GameObject.Name);
        if (c.ContactCount > 0) LastNormal = c.GetContact(0).Normal;
    }

    public void OnContactStay(Collision c)
    {
        Stays++;
        if (c.ContactCount > 0) LastNormal = c.GetContact(0).Normal;
    }

    public void OnContactEnd(Collision c) => Events.Add("end:" + c.Collider.GameObject.Name);
    public void OnTriggerBegin(Collider other) => Events.Add("enter:" + other.GameObject.Name);
    public void OnTriggerEnd(Collider other) => Events.Add("exit:" + other.GameObject.Name);
}
