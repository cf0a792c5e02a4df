using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Physics;

/// <summary>Base of the physics tests: small scene builders and a journal of contact calls.</summary>
public abstract class PhysicsTest : EngineTest
{
    protected PhysicsTest() => ContactJournal.Entries.Clear();

    protected PhysicsWorld PhysicsModule => World.GetOrAddModule<PhysicsWorld>();

    /// <summary>A static box collider (no rigid body) with its centre at <paramref name="position"/>.</summary>
    protected BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(World, name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A kinematic seat (a ball) with a 2 m trigger box "Zone" on a child, its calls journalled.</summary>
    protected Rigidbody SeatWithZone(Vector3 at)
    {
        var seat = Ball("Seat", at, radius: 0.3f, kinematic: true, gravity: false);
        var zoneObject = new SceneObject(World, "Zone");
        zoneObject.Transform.SetParent(seat.Transform, worldPositionStays: false);
        var zone = zoneObject.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2, 2, 2);
        zone.IsTrigger = true;
        zoneObject.AddComponent<ContactJournal>();
        return seat;
    }

    /// <summary>A dynamic (or kinematic) sphere body with a journal on it.</summary>
    protected Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool kinematic = false, bool gravity = true, int layer = 0)
    {
        var o = new SceneObject(World, name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        o.AddComponent<ContactJournal>();
        return rb;
    }

    protected static string[] Journal(string? kindPrefix = null)
        => ContactJournal.Entries.Where(e => kindPrefix is null || e.Contains(":" + kindPrefix, StringComparison.Ordinal)).ToArray();

    /// <summary>Journal entries without the Stay calls.</summary>
    protected static string[] Transitions() => ContactJournal.Entries.Where(e => !e.Contains("Stay", StringComparison.Ordinal)).ToArray();
}

/// <summary>Writes every contact call it gets as "object:Call:other" and keeps copies of the last collision.</summary>
public sealed class ContactJournal : Behaviour
{
    public static readonly List<string> Entries = new();

    public string? LastOtherComponentName;
    public Rigidbody? LastOtherBody;
    public ContactPoint[] LastContacts = [];
    public long LastEnterFrame = -1;

    private void Note(string call, Collider other) => Entries.Add($"{SceneObject.Name}:{call}:{other.SceneObject.Name}");

    private void Keep(Collision c)
    {
        LastOtherComponentName = c.SceneObject.GetComponent<Marker>()?.Label;
        LastOtherBody = c.Rigidbody;
        LastContacts = c.Contacts.ToArray();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        Note("CollisionEnter", collision.Collider);
        Keep(collision);
        LastEnterFrame = World.Time.FrameCount;
    }

    protected override void OnCollisionStay(Collision collision) => Note("CollisionStay", collision.Collider);

    protected override void OnCollisionExit(Collision collision) => Note("CollisionExit", collision.Collider);

    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);

    protected override void OnTriggerStay(Collider other) => Note("TriggerStay", other);

    protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);
}

/// <summary>A component for the other side of a contact to find.</summary>
public sealed class Marker : Behaviour
{
    public string Label = "marker";
}
