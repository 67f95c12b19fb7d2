/*
 * Exercises SimplePool with copies of a ball template registered on a headless host: spawning,
 * reuse, preloading, destruction and purging. The pool is reached through static members, and the
 * tests count on starting with no pools and with numbering at 1. Destroyed objects are checked
 * only after m_Host.RunFrame, which lets the destruction take effect.
 */
using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Logging;
using Korvalis.Engine.Objects;

namespace Korvalis.Tests.Core;

public sealed class SimplePoolTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// template is registered and loaded.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly GameObject m_Ball;

    public SimplePoolTests()
    {
        Resources.RegisterTemplate("Prefabs/ball", static () => new GameObject("ball"));
        m_Ball = Resources.Load<GameObject>("Prefabs/ball")!;
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Spawn_without_a_pool_creates_one_and_numbers_new_copies_across_reuse()
    {
        var first = SimplePool.Spawn(m_Ball, new Vector3(1, 2, 0));
        Assert.Equal("ball (1)", first.Name);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 0), first.Transform.Position);
        Assert.Equal(1, SimplePool.PoolCount);

        // A returned object keeps its name and uses up no number. The next spawn gets "ball (1)"
        // back, and the one after finds the pool empty and makes "ball (2)".
        SimplePool.Despawn(first);
        Assert.Same(first, SimplePool.Spawn(m_Ball, Vector3.Zero));
        Assert.Equal("ball (2)", SimplePool.Spawn(m_Ball, Vector3.Zero).Name);
    }

    [Fact]
    public void A_pool_filled_on_demand_hands_out_the_objects_a_preload_would_in_the_same_order_and_places()
    {
        var hide = new GameObject("hide");
        hide.Transform.Position = new Vector3(0.1f, 30f, 0f);
        SimplePool.hidePosition = hide.Transform;
        // The second template has its own path but the same object name, so it gets a separate
        // pool while its copies are named like those of the first, and the two scripts can be
        // compared as text.
        Resources.RegisterTemplate("Prefabs/other", static () => new GameObject("ball"));
        var other = Resources.Load<GameObject>("Prefabs/other")!;

        var upFront = Script(m_Ball);
        // The switch has to come between the two runs: the first script fills its pool under the
        // initial setting, the second on demand.
        SimplePool.FillsOnDemand = true;
        var onDemand = Script(other);

        Assert.Equal(upFront, onDemand);
        // Entry 0 is the idle count, so entry 1 is the first object taken: of four preloaded
        // copies, the last one made goes out first.
        Assert.StartsWith("ball (4) at ", upFront[1], StringComparison.Ordinal);

        static List<string> Script(GameObject template)
        {
            var seen = new List<string>();
            SimplePool.Preload(template, 4);
            var pool = SimplePool.GetPool(template)!;
            seen.Add("idle " + pool.InactiveCount);
            var taken = new List<GameObject>();
            for (int i = 0; i < 3; i++)
                taken.Add(SimplePool.Spawn(template, new Vector3(i * 0.7f, -1.3f, 0f)));
            SimplePool.Despawn(taken[1]);
            taken.Add(SimplePool.Spawn(template, new Vector3(2.9f, 0.3f, 0f)));
            // Runs past the preload on purpose: 4 idle, less 3 spawned, plus 1 returned, less 1
            // spawned leaves 1, so two of these three spawns need new copies.
            for (int i = 0; i < 3; i++)
                taken.Add(SimplePool.Spawn(template, new Vector3(-1.1f, i, 0f)));
            // Places are read after the last spawn, so an object taken twice shows its final place
            // both times. The "R" format keeps every digit that tells two floats apart.
            foreach (var obj in taken)
                seen.Add(obj.Name + " at " + obj.Transform.Position.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + (obj.ActiveSelf ? "" : " off"));
            seen.Add("idle " + pool.InactiveCount);
            return seen;
        }
    }

    [Fact]
    public void Preload_parks_deactivated_copies_at_the_hiding_transform_and_a_double_despawn_counts_once()
    {
        var hide = new GameObject("hide");
        hide.Transform.Position = new Vector3(50, 50, 0);
        SimplePool.hidePosition = hide.Transform;

        SimplePool.Preload(m_Ball, 3);

        var pool = SimplePool.GetPool(m_Ball)!;
        Assert.Equal(3, pool.InactiveCount);
        Assert.Equal(["ball (1)", "ball (2)", "ball (3)"], hide.Transform.Children.Select(c => c.Name));
        Assert.All(hide.Transform.Children, c =>
        {
            Assert.False(c.GameObject.ActiveSelf);
            // A zero local position under the hiding transform puts the copy exactly at that
            // transform's place.
            Assert.Equal(Vector3.Zero, c.LocalPosition);
        });

        var ball = SimplePool.Spawn(m_Ball, Vector3.Zero);
        SimplePool.Despawn(ball);
        SimplePool.Despawn(ball);
        Assert.Equal(3, pool.InactiveCount);
        Assert.Equal(0, hide.Transform.Children.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Idle_objects_destroyed_behind_the_pool_are_skipped_and_a_new_copy_is_made()
    {
        SimplePool.Preload(m_Ball, 2);
        // Preloaded copies are deactivated, so the search finds them only with includeInactive.
        foreach (var idle in GameObject.FindObjectsOfType<SimplePool.PoolMember>(includeInactive: true))
            GameObject.Destroy(idle.GameObject);
        m_Host.RunFrame();

        var fresh = SimplePool.Spawn(m_Ball, Vector3.Zero);
        // The numbering does not step back when copies are destroyed: two were preloaded, so the
        // new one is number 3.
        Assert.Equal("ball (3)", fresh.Name);
        Assert.Equal(0, SimplePool.GetPool(m_Ball)!.InactiveCount);
    }

    [Fact]
    public void Despawning_a_stranger_destroys_it_with_a_message_and_purges_without_pools_do_nothing()
    {
        SimplePool.Purge();
        SimplePool.Purge(m_Ball);
        var stranger = new GameObject("rock");
        using var log = Log.Capture();

        SimplePool.Despawn(stranger);
        m_Host.RunFrame();

        Assert.True(log.Contains("Object 'rock' wasn't spawned from a pool. Destroying it instead."));
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void Purge_destroys_idle_objects_leaves_spawned_ones_and_forgets_the_pools()
    {
        SimplePool.Preload(m_Ball, 2);
        var outThere = SimplePool.Spawn(m_Ball, Vector3.Zero);
        SimplePool.Purge();
        m_Host.RunFrame();

        Assert.Equal(0, SimplePool.PoolCount);
        Assert.False(outThere.IsDestroyed);
        // Of two preloaded copies one was spawned and one stayed idle. The purge destroyed the
        // idle one, so the single member left belongs to outThere.
        Assert.Single(GameObject.FindObjectsOfType<SimplePool.PoolMember>(includeInactive: true));
        // The pool made after the purge counts from 1 again, even though an earlier copy is still
        // alive.
        Assert.Equal("ball (1)", SimplePool.Spawn(m_Ball, Vector3.Zero).Name);
    }
}
