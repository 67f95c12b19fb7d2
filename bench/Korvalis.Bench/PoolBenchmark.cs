/*
 * Times whole frames of a scene whose Spawner swaps pooled sprites, and prints the medians, the
 * 95th percentile and the largest allocation. Run registers the template before loading it, sets
 * the pool's hide position before preloading, and hands the template to the Spawner before the
 * first frame, because Start already spawns from it. Warm-up frames run uncounted before the
 * measured ones.
 */
using System.Numerics;
using Korvalis.Core;
using Korvalis.Engine.Content;
using Korvalis.Engine.Hosting;
using Korvalis.Engine.Mathematics;
using Korvalis.Engine.Objects;
using Korvalis.Engine.Rendering;

namespace Korvalis.Bench;

/// <summary>
/// A headless scene of 2000 pooled sprite objects in which 100 go back to the pool and 100
/// come out of it every frame: engine time and bytes allocated per frame in steady state.
/// </summary>
internal static class PoolBenchmark
{
    private const int Live = 2000;
    private const int Churn = 100;
    /// <summary>
    /// With 100 of 2000 objects replaced per frame, 600 frames replace each object 30 times.
    /// </summary>
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 1200;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var sprite = new Sprite("ball", "Sprites/atlas.png", new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), textureScale: 2f);
        Resources.RegisterTemplate("Prefabs/ball", () =>
        {
            var t = new GameObject("ball");
            t.AddComponent<SpriteRenderer>().Sprite = sprite;
            return t;
        });
        new GameObject("camera").AddComponent<Camera>().OrthographicSize = 5.68f;
        var hide = new GameObject("pool");
        SimplePool.hidePosition = hide.Transform;
        var template = Resources.Load<GameObject>("Prefabs/ball")!;
        // Preloads 2100 objects, while at most 2000 are out at once because Update returns one
        // before it takes the next.
        SimplePool.Preload(template, Live + Churn);
        new GameObject("spawner").AddComponent<Spawner>().template = template;

        host.RunFrames(WarmupFrames);
        var samples = new Samples(MeasuredFrames);
        for (int i = 0; i < MeasuredFrames; i++)
            samples.Measure(host.RunFrame);

        int drawn = host.Render.LastFrame!.Passes[0].Commands.Count;
        Console.WriteLine($"pool: {Live} pooled sprites ({drawn} drawn), {Churn} returned and spawned per frame, {MeasuredFrames} frames");
        Console.WriteLine($"  engine time per frame: median {Samples.Ms(samples.MedianMilliseconds)} ms, p95 {Samples.Ms(samples.P95Milliseconds)} ms");
        Console.WriteLine($"  allocated per frame:   median {samples.MedianBytes:0} bytes, max {samples.MaxBytes} bytes");
    }

    /// <summary>Keeps <see cref="Live"/> objects out of the pool, replacing the oldest <see cref="Churn"/> each frame.</summary>
    private sealed class Spawner : Behaviour
    {
        public GameObject? template;
        /// <summary>
        /// A ring: m_Oldest marks the slot that has gone longest without replacement, and moves on
        /// by Churn each frame, back to 0 after 20 frames.
        /// </summary>
        private readonly GameObject[] m_Live = new GameObject[Live];
        private int m_Oldest;
        private int m_Frame;

        protected override void Start()
        {
            for (int i = 0; i < Live; i++)
                m_Live[i] = SimplePool.Spawn(template!, Place(i));
        }

        protected override void Update()
        {
            m_Frame++;
            for (int i = 0; i < Churn; i++)
            {
                SimplePool.Despawn(m_Live[m_Oldest]);
                // Adding the frame number moves the new object one place further each time its
                // slot is refilled by a later frame's count.
                m_Live[m_Oldest] = SimplePool.Spawn(template!, Place(m_Oldest + m_Frame));
                m_Oldest = (m_Oldest + 1) % Live;
            }
        }

        /// <summary>
        /// Lays indices out in 40 columns and 70 rows, 0.15 apart, repeating after 2800: index 41
        /// is column 1, row 1, at (-2.85, -4.85).
        /// </summary>
        private static Vector3 Place(int i) => new((i % 40 * 0.15f) - 3f, (i / 40 % 70 * 0.15f) - 5f, 0f);
    }
}
