using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact and trigger hook it receives into a journal, with what the begin reports said.</summary>
public sealed class ContactProbe : Component
{
    public readonly List<string> Journal = new();
    public readonly List<Snapshot> Begins = new();

    /// <summary>Runs inside the begin hook, after it is journalled.</summary>
    public Action<ContactReport>? OnBegin;

    public Action<Collider2D>? OnEnter;

    public int Count(string entry) => Journal.Count(e => e == entry);

    protected internal override void OnContactBegin(ContactReport contact)
    {
        Journal.Add("begin " + contact.GameObject.Name);
        Begins.Add(new Snapshot(contact.Normal, contact.RelativeVelocity, contact.PointCount, contact.Point,
            contact.ThisCollider, contact.Collider, contact.Rigidbody, contact.Layer, Engine.Physics.IsSimulating));
        OnBegin?.Invoke(contact);
    }

    protected internal override void OnContactEnd(ContactReport contact) => Journal.Add("end " + contact.GameObject.Name);

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Journal.Add("enter " + other.GameObject.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider2D other) => Journal.Add("exit " + other.GameObject.Name);

    /// <summary>What a begin report said, copied out of the reused report.</summary>
    public readonly record struct Snapshot(Vector2 Normal, Vector2 RelativeVelocity, int PointCount, Vector2 Point,
        Collider2D This, Collider2D Other, Rigidbody2D? OtherBody, int OtherLayer, bool DuringStep);
}
