/*
 * Runs one seeded scene twice, with PhysicsWorld.UseCells off and then on, and requires equal
 * callback logs and equal final positions. Run boots a host, builds the scene, steps it and
 * returns both lists. A Recorder on each object appends to one list shared by the whole scene, so
 * the order of calls between objects is compared as well as their number. UseCells is static, so
 * Run puts the earlier value back even when a step throws.
 */
using Zorblax.Engine.Core;
using Zorblax.Engine.Mathematics;
using Zorblax.Engine.Physics;

namespace Zorblax.Engine.Tests.PhysicsTests;

using Physics = Zorblax.Engine.Physics.Physics;

[Collection("Host")]
public class CrowdPhysicsTests
{
    // A crowd of volumes (320 boxes and spheres, triggers and solids, bodies that move, two sides
    // that ignore themselves, a floor too wide for cells) stepped once swept along x and once
    // through cells: the same calls in the same order, and the bodies pushed to the same places.
    [Theory]
    [InlineData(5)]
    [InlineData(17)]
    public void A_crowd_met_through_cells_gets_the_calls_and_pushes_the_sweep_gives(int seed)
    {
        var swept = Run(seed, cells: false);
        var celled = Run(seed, cells: true);
        Assert.True(swept.calls.Count > 500, $"seed {seed}: a crowd that hardly meets tests nothing ({swept.calls.Count} calls)");
        // The lists are compared item by item, so a call that only changes its place in the order
        // fails the test.
        Assert.Equal(swept.calls, celled.calls);
        Assert.Equal(swept.places, celled.places);
    }

    private static (List<string> calls, List<string> places) Run(int seed, bool cells)
    {
        bool was = PhysicsWorld.UseCells;
        PhysicsWorld.UseCells = cells;
        try
        {
            var host = EngineHost.Boot(new EngineOptions { RethrowCallbackErrors = true });
            Physics.IgnoreLayerCollision(8, 8);
            Physics.IgnoreLayerCollision(9, 9);
            // Both runs draw from the same seed in the same order, so they build the same scene; a
            // draw that depended on the cells flag would make the two runs incomparable.
            var rnd = new Random(seed);
            var log = new List<string>();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 320; i++)
            {
                // Every third volume is on layer 0, the rest on 8 or 9 by parity: v1 gets 9, v2
                // gets 8, v3 gets 0. Layers 8 and 9 each ignore themselves but still meet each
                // other and layer 0.
                var go = new GameObject("v" + i) { layer = i % 3 == 0 ? 0 : 8 + i % 2 };
                go.transform.position = new Vector3((float)rnd.NextDouble() * 16f, (float)rnd.NextDouble(), (float)rnd.NextDouble() * 40f);
                Collider c;
                if (i % 4 == 0)
                {
                    var s = go.AddComponent<SphereCollider>();
                    s.radius = 0.3f + (float)rnd.NextDouble() * 0.5f;
                    c = s;
                }
                else
                {
                    var b = go.AddComponent<BoxCollider>();
                    b.size = new Vector3(0.5f + (float)rnd.NextDouble(), 1f, 0.5f + (float)rnd.NextDouble() * 2f);
                    c = b;
                }
                // The moduli 3, 4 and 5 share no factor, so shape, trigger flag, layer and body
                // mix in every combination the layer rule allows.
                c.isTrigger = i % 5 < 2;
                // Volumes with i % 3 == 2 get no Rigidbody, and only those with one are added to
                // the list whose places are compared.
                if (i % 3 != 2)
                {
                    var rb = go.AddComponent<Rigidbody>();
                    rb.useGravity = false;
                    rb.velocity = new Vector3((float)rnd.NextDouble() - 0.5f, 0f, (float)rnd.NextDouble() * 4f - 2f);
                    bodies.Add(rb);
                }
                go.AddComponent<Recorder>().log = log;
            }
            var floor = new GameObject("floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(40f, 0.2f, 60f);
            // The floor carries a second collider, a trigger beside the solid one, so a single
            // object can take part in both kinds of callback.
            floor.AddComponent<BoxCollider>().isTrigger = true;
            floor.AddComponent<Recorder>().log = log;
            for (int f = 0; f < 60; f++) host.RunFrame(0.02f);
            // The R format writes each float so that it reads back exactly, so even a last-bit
            // difference between the runs shows up.
            return (log, bodies.Select(b => $"{b.transform.position.x:R} {b.transform.position.y:R} {b.transform.position.z:R}").ToList());
        }
        finally
        {
            PhysicsWorld.UseCells = was;
        }
    }

    private sealed class Recorder : MonoBehaviour
    {
        /// <summary>
        /// Set right after AddComponent returns and before the first frame is run, so the callbacks
        /// find it filled.
        /// </summary>
        public List<string> log = null!;

        protected internal override void OnTriggerEnter(Collider other) => log.Add(name + " enter " + other.name);
        protected internal override void OnTriggerStay(Collider other) => log.Add(name + " stay " + other.name);
        protected internal override void OnTriggerExit(Collider other) => log.Add(name + " exit " + other.name);
        protected internal override void OnCollisionEnter(Collision c) => log.Add(name + " hit " + c.gameObject.name);
        protected internal override void OnCollisionStay(Collision c) => log.Add(name + " touch " + c.gameObject.name);
        protected internal override void OnCollisionExit(Collision c) => log.Add(name + " part " + c.gameObject.name);
    }
}
