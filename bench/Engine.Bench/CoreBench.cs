/*
 * Times three basic costs of the engine: calling script updates, copying an object tree and
 * resuming coroutines. Each scenario has its own host in its own using block, so objects of one do
 * not weigh on the next. Run is an iterator, so a scenario starts only when the caller asks for
 * its result, and its host is disposed when the caller moves on.
 */
using System.Collections;

namespace Cityborne.Engine.Bench;

public sealed class CoreBench : IBenchmark
{
    public string Name => "core";

    /// <summary>
    /// The callbacks do almost nothing, so the time measured is mainly the engine's cost of
    /// reaching them. With one physics step a frame the two cancel out and n stays near zero.
    /// </summary>
    private sealed class Busy : Script
    {
        public int n;
        protected internal override void Update() => n++;
        protected internal override void FixedUpdate() => n--;
    }

    /// <summary>
    /// Gives the copying a reference to another template object, a plain value and an array to deal
    /// with.
    /// </summary>
    private sealed class Part : Script
    {
        public GameObject? link;
        public float value = 1f;
        public int[] data = new int[4];
    }

    private sealed class Idle : Script { }

    public IEnumerable<BenchResult> Run()
    {
        using (var host = new EngineHost())
        {
            host.Clock.fixedDeltaTime = 1f / 60f;
            for (int i = 0; i < 10_000; i++) new GameObject("s" + i).AddComponent<Busy>();
            // An untimed first step keeps the start of 10,000 new scripts out of the samples.
            host.Step(1f / 60f);
            // One frame of 1/60 s runs exactly one physics step.
            double ms = Measure.MedianMs(200, () => host.Step(1f / 60f));
            yield return new("frame, 10,000 scripts with Update and FixedUpdate", ms, "ms", 1.0);
        }
        using (var host = new EngineHost())
        {
            var root = GameObject.CreateTemplate("T");
            var objects = new List<GameObject> { root };
            for (int i = 1; i < 20; i++)
            {
                var g = GameObject.CreateTemplate("c" + i);
                // Parents follow binary heap order: objects 1 and 2 hang under 0, and 19 under 9.
                g.transform.SetParent(objects[(i - 1) / 2].transform, false);
                objects.Add(g);
            }
            // The five parts on each object link to objects 0, 7, 14, 1 and 8 of the template.
            foreach (var g in objects)
                for (int k = 0; k < 5; k++) g.AddComponent<Part>().link = objects[(k * 7) % objects.Count];
            // Batches of copies, destroyed between batches, so the heap does not grow over the run.
            var samples = new List<double>();
            var batch = new GameObject[20];
            for (int round = 0; round < 120; round++)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < batch.Length; i++) batch[i] = EngineObject.Instantiate(root);
                // The clock stops before the copies are destroyed, and the time is averaged over
                // the batch of 20.
                double us = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMicroseconds / batch.Length;
                // The first 20 rounds are warm-up, leaving 100 samples for the median.
                if (round >= 20) samples.Add(us);
                foreach (var c in batch) EngineObject.DestroyImmediate(c);
                // As in play, frames pass between batches: the start queue lets go of the destroyed copies.
                host.Step(1f / 60f);
            }
            samples.Sort();
            yield return new("copy of a 20-object template, 5 components each", samples[samples.Count / 2], "us", 50);
        }
        using (var host = new EngineHost())
        {
            var owner = new GameObject("owner").AddComponent<Idle>();
            // The routine never ends, so all 100,000 are still waiting in each timed frame.
            static IEnumerator Loop() { while (true) yield return null; }
            for (int i = 0; i < 100_000; i++) owner.StartCoroutine(Loop());
            double ms = Measure.MedianMs(50, () => host.Step(1f / 60f));
            yield return new("frame, 100,000 routines waiting a frame", ms, "ms", 5.0);
        }
    }
}
