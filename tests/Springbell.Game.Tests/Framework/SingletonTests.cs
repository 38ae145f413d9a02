/*
 * Covers the two singleton bases: Singleton for plain classes and SingletonMono for components.
 * The plain tests check creation under a thread race, renewal after Dispose and the error for an
 * unsuitable constructor. The component tests check that an instance found in the scene is
 * adopted, and that otherwise one is made on a persistent node and made again once that node is
 * destroyed.
 */
using Springbell.Engine;
using Springbell.Game.Tests.Services;

namespace Springbell.Game.Tests.Framework;

public class SingletonTests
{
    sealed class Counted : Singleton<Counted>
    {
        /// <summary>
        /// Static, so that it counts across instances and shows how many were initialised.
        /// </summary>
        public static int inits;
        Counted() => Thread.Sleep(20); // slow to make, so racing readers overlap
        public override void OnSingletonInit() => Interlocked.Increment(ref inits);
    }

    sealed class PublicOnly : Singleton<PublicOnly>
    {
        public PublicOnly() { }
    }

    public sealed class Service : SingletonMono<Service>
    {
        public int inits;
        public override void OnSingletonInit() => inits++;
    }

    [Fact]
    public void Threads_racing_for_the_instance_get_the_same_one_made_once()
    {
        using var world = new EngineWorld();
        Counted.Instance.Dispose();
        // Reading Instance for the disposal may itself run the initialisation, so the counter is
        // zeroed afterwards.
        Counted.inits = 0;
        var seen = new Counted[8];
        using var start = new Barrier(seen.Length);
        // The barrier releases the threads only when all eight have arrived, and each writes to
        // its own slot, so the array needs no lock.
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() => { start.SignalAndWait(); seen[i] = Counted.Instance; })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal(1, Counted.inits);

        seen[0].Dispose();
        Assert.NotSame(seen[0], Counted.Instance);
        Assert.Equal(2, Counted.inits);
    }

    [Fact]
    public void A_type_without_a_non_public_parameterless_constructor_fails_on_every_access()
    {
        using var world = new EngineWorld();
        // The second round checks that a failed first access does not change the outcome of the
        // next one.
        for (int i = 0; i < 2; i++)
        {
            var e = Assert.Throws<InvalidOperationException>(() => PublicOnly.Instance);
            Assert.Equal("Non-public ctor() not found! in " + typeof(PublicOnly).FullName, e.Message);
        }
    }

    [Fact]
    public void A_component_of_the_scene_is_the_instance_and_no_singleton_node_is_made()
    {
        using var w = new ServiceWorld();
        var placed = Node.Create("Placed").AddComponent<Service>();
        Assert.Same(placed, Service.Instance);
        // An adopted component does not get OnSingletonInit from the access; a made one gets it
        // once, as the next test shows.
        Assert.Equal(0, placed.inits);
        Assert.Null(w.World.FindNode("[Singleton]Service", activeOnly: false));
    }

    [Fact]
    public void A_made_instance_lives_on_a_persistent_node_and_is_made_again_after_it_was_destroyed()
    {
        using var w = new ServiceWorld();
        var first = Service.Instance;
        Assert.Equal("[Singleton]Service", first.Node.name);
        Assert.True(first.Node.IsPersistent);
        Assert.Equal(1, first.inits);
        Assert.Same(first, Service.Instance);

        // The instance must outlast the change of scene, which is why its node has to be
        // persistent.
        w.World.CreateScene("Other");
        Assert.Same(first, Service.Instance);

        Node.Destroy(first.Node);
        w.Frames(1);
        var second = Service.Instance;
        Assert.NotSame(first, second);
        Assert.True(second.Node.IsPersistent);
        Assert.False(second.Node.IsDestroyed);
    }
}
