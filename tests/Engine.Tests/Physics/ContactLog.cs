/*
 * Records contact callbacks as text so that a test can check their number, order and partner.
 * Trigger entries name the other collider, while "hit" entries name the object given by the
 * collision.
 */
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;

namespace PedalBridge.Engine.Tests.Physics;

/// <summary>Writes every contact callback its object receives as "kind:other object", in order.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Entries { get; } = [];

    /// <summary>
    /// The colon is part of the prefix, so only a whole kind matches.
    /// </summary>
    public int Count(string kind) => Entries.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Entries.Add("enter:" + other.Name);

    protected internal override void OnTriggerStay(Collider other) => Entries.Add("stay:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Entries.Add("exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision) => Entries.Add("hit:" + collision.GameObject.Name);
}
