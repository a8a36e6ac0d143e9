/*
 * Runs the physics through a booted host and checks contacts, rays, overlaps and the motion of
 * bodies. Tests build their objects by hand, mostly with Box, and advance time in frames of 0.02
 * s. Contact tests put a ContactLog on an object, change something, run frames and then count the
 * log's entries by text. The ray and overlap tests query right after building, with no frame in
 * between. Every test boots a host before it creates objects.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Physics;
using Zorblax.Engine.Rendering;

// Not "...Tests.Physics": that namespace would hide the engine's Physics class from every test.
namespace Zorblax.Engine.Tests.PhysicsTests;

// Inside Zorblax.Engine the name Physics means the namespace; the alias names the class.
using Physics = Zorblax.Engine.Physics.Physics;

/// <summary>Counts the contact calls its object receives.</summary>
public sealed class ContactLog : MonoBehaviour
{
    /// <summary>
    /// Entries hold a verb and the other object's name as it is at the time of the call, in order
    /// of arrival, so objects must be renamed before frames run.
    /// </summary>
    public readonly List<string> calls = new();

    protected internal override void OnTriggerEnter(Collider other) => calls.Add("enter " + other.name);
    protected internal override void OnTriggerExit(Collider other) => calls.Add("exit " + other.name);
    protected internal override void OnTriggerStay(Collider other) => calls.Add("stay " + other.name);
    /// <summary>
    /// The collision's gameObject is the other side of the contact: the ground's log reads "hit
    /// crate".
    /// </summary>
    protected internal override void OnCollisionEnter(Collision c) => calls.Add("hit " + c.gameObject.name);
    protected internal override void OnCollisionExit(Collision c) => calls.Add("part " + c.gameObject.name);

    /// <summary>
    /// Compares whole entries, so "enter post1" would not count an "enter post10".
    /// </summary>
    public int Count(string call) => calls.Count(c => c == call);
}

/// <summary>Hears contacts only through the handlers of a base script.</summary>
public class InheritedStay : StayBase
{
}

/// <summary>
/// Holds the only override, so that InheritedStay, which is empty, shows whether handlers are also
/// found on a base type.
/// </summary>
public class StayBase : MonoBehaviour
{
    public int stays;

    protected internal override void OnTriggerStay(Collider other) => stays++;
}

[Collection("Host")]
public class PhysicsTests
{
    // The world skips the contact calls a script's type does not override; inherited ones still count.
    [Fact]
    public void Scripts_hear_the_contact_calls_they_override_or_inherit()
    {
        var host = Boot();
        var gate = Box("gate", Vector3.zero, Vector3.one, trigger: true);
        var inherited = gate.AddComponent<InheritedStay>();
        var log = gate.AddComponent<ContactLog>();
        // The crate spans -0.3 to 0.7 in x and the gate -0.5 to 0.5, and neither moves, so the
        // contact lasts for the whole test.
        Box("crate", new Vector3(0.2f, 0f, 0f), Vector3.one).AddComponent<Rigidbody>().isKinematic = true;
        RunSeconds(host, 0.2f);
        // Both scripts sit on the same object, so they must hear the same number of stays. 0.2 s
        // is 10 frames, and a minimum of 5 leaves room for the first ones.
        Assert.Equal(log.Count("stay crate"), inherited.stays);
        Assert.True(inherited.stays >= 5);
        Assert.Equal(1, log.Count("enter crate"));

        // The crate heard nothing until a script that listens joins it, and stops when it goes.
        var crate = GameObject.Find("crate")!;
        // The pair is already touching by now, so the new script hears stays: at least 4 in the 5
        // frames that follow.
        var late = crate.AddComponent<ContactLog>();
        RunSeconds(host, 0.1f);
        Assert.True(late.Count("stay gate") >= 4);
        Object.Destroy(late);
        // Lets the destruction take effect before the count is taken. The log object itself can
        // still be read afterwards.
        host.RunFrame(0.02f);
        int heard = late.calls.Count;
        RunSeconds(host, 0.1f);
        Assert.Equal(heard, late.calls.Count);
    }

    // The body above a volume is kept between steps; moving the volume under a body, or the body going, must still count.
    [Fact]
    public void A_volume_follows_the_body_above_it_as_the_hierarchy_and_the_bodies_change()
    {
        var host = Boot();
        var ship = new GameObject("ship");
        var body = ship.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var hull = Box("hull", Vector3.zero, Vector3.one);
        var hullCollider = hull.GetComponent<Collider>()!;
        RunSeconds(host, 0.04f);
        // The hull has no body on itself or on a parent yet.
        Assert.Null(hullCollider.attached);

        // Keeps the world position, and both objects are at the origin, so nothing moves: the
        // change of parent alone must bring the new link.
        hull.transform.SetParent(ship.transform, true);
        RunSeconds(host, 0.04f);
        Assert.Same(body, hullCollider.attached);

        // The hull stays a child of the ship; only the body goes.
        Object.Destroy(body);
        RunSeconds(host, 0.04f);
        Assert.Null(hullCollider.attached);

        var late = ship.AddComponent<Rigidbody>();
        late.isKinematic = true;
        RunSeconds(host, 0.04f);
        // Compares references, so a link still held to the destroyed body would fail.
        Assert.Same(late, hullCollider.attached);
    }

    // A still volume keeps its shape between steps; its parent moving, or its own size or centre
    // changing, must still move it.
    [Fact]
    public void A_volume_follows_its_parent_and_its_own_settings_between_steps()
    {
        var host = Boot();
        var log = Box("gate", Vector3.zero, Vector3.one, trigger: true).AddComponent<ContactLog>();
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(5f, 0f, 0f);
        var crate = Box("crate", Vector3.zero, Vector3.one);
        // Keeps the local position, which puts the crate at the holder's x of 5, well away from
        // the gate.
        crate.transform.SetParent(holder.transform, false);
        crate.AddComponent<Rigidbody>().isKinematic = true;
        var box = crate.GetComponent<BoxCollider>()!;
        RunSeconds(host, 0.1f);
        Assert.Empty(log.calls);

        // Moves the crate onto the gate without touching the crate's own transform.
        holder.transform.position = Vector3.zero;
        RunSeconds(host, 0.04f);
        Assert.Equal(1, log.Count("enter crate"));

        // The box now spans 2.5 to 3.5 in x, clear of the gate's edge at 0.5, while its transform
        // stays where it was.
        box.center = new Vector3(3f, 0f, 0f);
        RunSeconds(host, 0.04f);
        Assert.Equal(1, log.Count("exit crate"));

        // Eight wide around a centre of 3 spans -1 to 7, which covers the gate again: the second
        // enter.
        box.size = new Vector3(8f, 1f, 1f);
        RunSeconds(host, 0.04f);
        Assert.Equal(2, log.Count("enter crate"));
    }

    // Copies of one template stand side by side, each touching its own copy of another template:
    // every copy is a volume of its own, so every pair reports, and each with its own partner.
    [Fact]
    public void Copies_of_templates_each_hear_their_own_contacts()
    {
        var host = Boot();
        // The templates are live objects too, so they stand 100 away on either side, where they
        // touch none of the copies.
        var walker = Box("walker", new Vector3(0f, 0f, 100f), Vector3.one, trigger: true);
        walker.AddComponent<ContactLog>();
        var post = Box("post", new Vector3(0f, 0f, -100f), Vector3.one, trigger: true);
        var walkers = new List<ContactLog>();
        for (int i = 0; i < 3; i++)
        {
            var w = Object.Instantiate(walker);
            w.name = "walker" + i;
            // Copies stand 5 apart and each post 0.3 from its walker, so a box one unit wide
            // reaches its own partner and no neighbour.
            w.transform.position = new Vector3(i * 5f, 0f, 0f);
            walkers.Add(w.GetComponent<ContactLog>()!);
            var p = Object.Instantiate(post);
            p.name = "post" + i;
            p.transform.position = new Vector3(i * 5f + 0.3f, 0f, 0f);
        }
        RunSeconds(host, 0.1f);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, walkers[i].Count("enter post" + i));
            // 0.1 s is 5 frames: one for the enter, and at least 3 of the rest must be stays.
            Assert.True(walkers[i].Count("stay post" + i) >= 3);
            Assert.All(walkers[i].calls, c => Assert.EndsWith("post" + i, c));
        }
    }

    private static EngineHost Boot() => EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });

    private static void RunSeconds(EngineHost host, float seconds)
    {
        // The small margin absorbs rounding in the summed time. Without it, ten steps adding up to
        // just under 0.2 would let an eleventh frame run.
        for (float t = 0; t < seconds - 1e-4f; t += 0.02f) host.RunFrame(0.02f);
    }

    /// <summary>
    /// The size goes into the collider and the transform's scale is left alone, so sizes and centre
    /// offsets in the tests are in world units.
    /// </summary>
    private static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    [Fact]
    public void A_volume_passing_through_a_trigger_enters_and_exits_once_and_its_body_hears_it_too()
    {
        var host = Boot();
        var gate = Box("gate", Vector3.zero, new Vector3(2f, 2f, 0.5f), trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();

        // A squad body with a soldier volume as its child: the body's object hears the child's contacts.
        var squad = new GameObject("squad");
        // 60 moves of 0.1 take the squad from z = -3 to z = 3, right through the gate.
        squad.transform.position = new Vector3(0f, 0f, -3f);
        var body = squad.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var squadLog = squad.AddComponent<ContactLog>();
        var soldier = new GameObject("soldier");
        soldier.transform.SetParent(squad.transform, false);
        // The gate is 0.25 deep on each side, so with this radius they touch from about z = -0.5
        // to 0.5. That is around ten frames, so steps of 0.1 cannot jump over the contact.
        soldier.AddComponent<SphereCollider>().radius = 0.25f;
        var soldierLog = soldier.AddComponent<ContactLog>();

        for (int i = 0; i < 60; i++)
        {
            squad.transform.position += new Vector3(0f, 0f, 0.1f);
            host.RunFrame(0.02f);
        }

        Assert.Equal(1, gateLog.Count("enter soldier"));
        Assert.Equal(1, gateLog.Count("exit soldier"));
        Assert.True(gateLog.Count("stay soldier") > 0);
        Assert.Equal(1, soldierLog.Count("enter gate"));
        Assert.Equal(1, soldierLog.Count("exit gate"));
        // The squad has no collider of its own; it hears the gate because its body carries the
        // soldier's collider.
        Assert.Equal(1, squadLog.Count("enter gate"));
        Assert.Equal(1, squadLog.Count("exit gate"));
        // A pair must be dropped once its exit is sent, not kept for volumes that have parted.
        Assert.Equal(0, PhysicsWorld.PairCount);
    }

    [Fact]
    public void A_volume_switched_off_inside_a_trigger_sends_exit_in_the_next_step()
    {
        var host = Boot();
        var zone = Box("zone", Vector3.zero, Vector3.one * 4f, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        // Neither object has a Rigidbody, and the pair must report all the same.
        var pickup = Box("pickup", Vector3.zero, Vector3.one);
        host.RunFrame(0.02f);
        Assert.Equal(1, zoneLog.Count("enter pickup"));

        pickup.SetActive(false);
        host.RunFrame(0.02f);
        // A second frame shows that the exit is sent once and not repeated.
        host.RunFrame(0.02f);

        Assert.Equal(1, zoneLog.Count("exit pickup"));
        pickup.SetActive(true);
        host.RunFrame(0.02f);
        // Counts both enters: being switched on again starts a new contact.
        Assert.Equal(2, zoneLog.Count("enter pickup"));
    }

    /// <summary>
    /// A unit box is met half a unit before its centre, so z = 10 gives 9.5 and z = 5 gives 4.5. A
    /// length of 4 stops short of 4.5, and layer 10 holds no box. With both layers in the mask the
    /// nearer box wins.
    /// </summary>
    [Theory]
    [InlineData(1 << 9, 100f, "near9", 9.5f)]
    [InlineData(1 << 8, 100f, "near8", 4.5f)]
    [InlineData(1 << 8, 4f, null, 0f)]
    [InlineData((1 << 8) | (1 << 9), 9f, "near8", 4.5f)]
    [InlineData(1 << 10, 100f, null, 0f)]
    public void A_ray_meets_the_nearest_volume_on_its_layers_within_its_length(int mask, float maxDistance, string? expected, float distance)
    {
        Boot();
        Box("near8", new Vector3(0f, 0f, 5f), Vector3.one, layer: 8);
        Box("near9", new Vector3(0f, 0f, 10f), Vector3.one, layer: 9);
        Box("far8", new Vector3(0f, 0f, 20f), Vector3.one, layer: 8);

        bool hit = Physics.Raycast(new Ray(Vector3.zero, Vector3.forward), out RaycastHit info, maxDistance, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(distance, info.distance, 3);
        // The near face looks back towards the start of the ray.
        Assert.Equal(new Vector3(0f, 0f, -1f), info.normal);
        Assert.Equal(new Vector3(0f, 0f, distance), info.point);
    }

    [Fact]
    public void Ray_cast_all_lists_hits_nearest_first_and_overlap_sphere_respects_the_mask()
    {
        Boot();
        // Built first although it is farther away, so the order of the hits cannot come from the
        // order of creation.
        Box("b", new Vector3(0f, 0f, 10f), Vector3.one, layer: 9);
        var rotated = Box("a", new Vector3(0f, 0f, 5f), Vector3.one, layer: 8);
        rotated.transform.rotation = Quaternion.Euler(0f, 45f, 0f);
        Box("c", new Vector3(3f, 0f, 0f), Vector3.one, layer: 8);

        RaycastHit[] hits = Physics.RaycastAll(new Ray(Vector3.zero, Vector3.forward), 50f, Physics.AllLayers);
        Assert.Equal(new[] { "a", "b" }, hits.Select(h => h.collider.name));
        // The rotated cube is hit on its corner edge, half a diagonal before its centre.
        Assert.Equal(5f - MathF.Sqrt(0.5f), hits[0].distance, 3);

        // Box c starts at x = 2.5, inside the radius of 3. Box a is on the same layer but starts
        // beyond z = 4, and b is also on a masked-out layer.
        Collider[] near = Physics.OverlapSphere(Vector3.zero, 3f, 1 << 8);
        Assert.Equal(new[] { "c" }, near.Select(c => c.name));
    }

    [Fact]
    public void Gravity_pulls_free_bodies_and_locked_axes_stay_put()
    {
        var host = Boot();
        // The bodies have no colliders, so all three can start at the same point without pushing
        // each other.
        Rigidbody Body(string name, RigidbodyConstraints locks)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(0f, 10f, 0f);
            var rb = go.AddComponent<Rigidbody>();
            rb.constraints = locks;
            rb.velocity = new Vector3(2f, 0f, 0f);
            return rb;
        }
        var free = Body("free", RigidbodyConstraints.None);
        var lockedY = Body("lockedY", RigidbodyConstraints.FreezePositionY);
        var lockedAll = Body("lockedAll", RigidbodyConstraints.FreezePosition);

        RunSeconds(host, 1f);

        // 50 steps each add 9.81 * 0.02 downwards, which makes 9.81 after one second.
        Assert.Equal(-9.81f, free.velocity.y, 2);
        // Explicit Euler over 50 steps of 0.02 s: 9.81 * 0.02² * (1 + 2 + ... + 50).
        Assert.Equal(10f - 9.81f * 0.0004f * 1275f, free.position.y, 2);
        // Nothing slows the sideways motion: 2 units per second for one second.
        Assert.Equal(2f, free.position.x, 2);
        Assert.Equal(10f, lockedY.position.y, 4);
        // Locking y leaves x free, whereas FreezePosition also holds back the starting velocity in
        // x.
        Assert.Equal(2f, lockedY.position.x, 2);
        Assert.Equal(new Vector3(0f, 10f, 0f), lockedAll.position);
    }

    [Fact]
    public void A_falling_box_comes_to_rest_on_the_ground_with_one_contact()
    {
        var host = Boot();
        // One unit thick around y = -0.5, so its top is at y = 0 and a unit crate rests with its
        // centre at 0.5.
        var ground = Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var groundLog = ground.AddComponent<ContactLog>();
        var crate = Box("crate", new Vector3(0f, 3f, 0f), Vector3.one);
        var rb = crate.AddComponent<Rigidbody>();

        // The fall of 2.5 takes about 0.7 s; the rest of the time lets the crate settle.
        RunSeconds(host, 3f);

        Assert.Equal(0.5f, crate.transform.position.y, 1);
        Assert.True(MathF.Abs(rb.velocity.y) < 0.5f);
        // One hit and no parting: a crate at rest must not lose and regain its contact from step
        // to step.
        Assert.Equal(1, groundLog.Count("hit crate"));
        Assert.Equal(0, groundLog.Count("part crate"));
    }

    /// <summary>
    /// The fade is 1 - distance / 10, so 3 gives 0.7, 6 gives 0.4, and 12 lies outside the radius
    /// and gives 0. The row with an upwards value keeps 0.7, because distance is measured to the
    /// true centre and not to the lowered one.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 0f, 0.7f)]
    [InlineData(0f, 0f, -6f, 0f, 0.4f)]
    [InlineData(3f, 0f, 0f, 3f, 0.7f)]
    [InlineData(12f, 0f, 0f, 0f, 0f)]
    public void An_explosion_pushes_away_from_its_centre_and_fades_with_distance(float x, float y, float z, float upwards, float fade)
    {
        var host = Boot();
        var go = new GameObject("barrel");
        go.transform.position = new Vector3(x, y, z);
        var rb = go.AddComponent<Rigidbody>();
        // Gravity would add to the speed measured after the frame.
        rb.useGravity = false;
        rb.mass = 2f;

        rb.AddExplosionForce(20f, Vector3.zero, 10f, upwards, ForceMode.Impulse);
        host.RunFrame(0.02f);

        // An impulse is divided by the mass: 20 * 0.7 / 2 = 7.
        Assert.Equal(20f * fade / 2f, rb.velocity.magnitude, 3);
        // A body that was not pushed has no direction to compare.
        if (fade == 0f) return;
        // The upwards value lowers the point the push comes from: 3 puts it at y = -3, so a body
        // at x = 3 is sent up at 45 degrees. The frame has already moved the body, but along this
        // same line, so the direction still holds.
        Vector3 away = (go.transform.position - new Vector3(0f, -upwards, 0f)).normalized;
        Assert.True(Vector3.Dot(rb.velocity.normalized, away) > 0.999f);
        if (upwards > 0f) Assert.True(rb.velocity.y > 0f);
    }
}
