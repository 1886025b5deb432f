/*
 * Turns the contact and trigger callbacks of its object into text entries, which tests can count
 * by prefix or compare in order.
 */
using System.Numerics;
using Tugtown.Engine;

namespace Tugtown.Tests.Engine.Physics;

/// <summary>Writes down every contact and trigger notice its object gets, with the fixed step it came in.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<string> Events = new();

    /// <summary>
    /// Set by the stay callback alone, so it remains zero until a contact has lasted that long.
    /// </summary>
    public Vector3 LastNormal;

    public Vector3 LastPoint;

    /// <summary>
    /// Matches from the start of an entry, so "Enter:" leaves out "TriggerEnter:", but "Stay:a"
    /// also counts "Stay:ab".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnCollisionEnter(Collision collision) => Events.Add($"Enter:{collision.GameObject.Name}:{collision.GameObject.Tag}");

    protected override void OnCollisionStay(Collision collision)
    {
        Events.Add($"Stay:{collision.GameObject.Name}");
        LastNormal = collision.Normal;
        LastPoint = collision.Point;
    }

    protected override void OnCollisionExit(Collision collision) => Events.Add($"Exit:{collision.GameObject.Name}");

    protected override void OnTriggerEnter(Collider other) => Events.Add($"TriggerEnter:{other.GameObject.Name}");

    protected override void OnTriggerExit(Collider other) => Events.Add($"TriggerExit:{other.GameObject.Name}");
}
