/*
 * Measures a full engine step without a window or drawing. Setup loads the scene, which runs Build
 * and thereby fills the runner field that Frame reads, then steps until the collections have
 * grown. The small components at the end keep the scene busy for as long as it is measured: one
 * drives the character, one kicks the balls back up, one keeps routines waking.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyhop.Engine;

namespace Skyhop.Bench.Engine;

/// <summary>
/// One whole engine frame of a scene the size of a long level: 300 still boxes, 40 bouncing bodies,
/// a running character, 25 trigger zones it passes, 50 waiting routines and 20 looping tweens.
/// Steady play should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    HeadlessHost host = null!;
    Rigidbody runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(s => s.Register("Bench", _ => Build()), new RuntimeOptions { Seed = 7 });
        host.LoadScene("Bench");
        host.Step(120); // warm up: lists and contact tables at their steady size
    }

    void Build()
    {
        for (int i = 0; i < 300; i++)
            Box("block" + i, new Vector3(i % 3 * 4f - 4f, -0.5f - i / 3 % 2 * 0.2f, i / 3 * 2f), new Vector3(3.8f, 1f, 2f));

        for (int i = 0; i < 40; i++)
        {
            var body = Box("ball" + i, new Vector3(i % 3 * 4f - 4f, 2f + i % 5, 10f + i * 4f), new Vector3(0.6f, 0.6f, 0.6f))
                .AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            body.GameObject.AddComponent<Bouncer>();
        }

        var character = Box("character", new Vector3(0, 0.5f, 0), Vector3.One);
        runner = character.AddComponent<Rigidbody>();
        runner.FreezeRotation = true;
        character.AddComponent<Runner>();

        for (int i = 0; i < 25; i++)
            Box("zone" + i, new Vector3(0, 1f, 8f + i * 8f), new Vector3(6f, 3f, 1f)).GetComponent<BoxCollider>()!.IsTrigger = true;

        var clock = new GameObject("routines").AddComponent<Ticker>();
        // Start reads Count, so this relies on Start running after AddComponent has returned.
        clock.Count = 50;

        for (int i = 0; i < 20; i++)
        {
            var spinner = new GameObject("spinner" + i);
            spinner.Transform.Position = new Vector3(8f, 2f, i * 10f);
            // Minus one loops means endless, so the tweens never finish while frames are measured.
            spinner.Transform.TweenMoveY(4f, 1f).SetLoops(-1, LoopType.Yoyo).SetRecyclable(false);
        }
    }

    static GameObject Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    [Benchmark]
    public void Frame()
    {
        // Keep the character on the boxes: back to the start before it runs off the end.
        if (runner.Transform.Position.Z > 190f) runner.Position = new Vector3(0, 0.5f, 0);
        host.Step();
    }

    sealed class Runner : Component
    {
        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            // The vertical speed is kept so that falling still works, while the forward speed is
            // set anew each fixed step and contacts cannot wear it down.
            body.Velocity = new Vector3(0, body.Velocity.Y, 8f);
        }
    }

    sealed class Bouncer : Component
    {
        /// <summary>
        /// A velocity change ignores mass, and a fresh kick at each new contact stops the balls
        /// from settling.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) =>
            GetComponent<Rigidbody>()!.AddForce(new Vector3(0, 6f, 0), ForceMode.VelocityChange);
    }

    sealed class Ticker : Component
    {
        public int Count;
        public int Ticks;
        /// <summary>
        /// One shared wait object serves all the routines, so a tick allocates no new one.
        /// </summary>
        static readonly WaitForSeconds Wait = new(0.25f);

        protected internal override void Start()
        {
            for (int i = 0; i < Count; i++) StartRoutine(Tick());
        }

        IEnumerator Tick()
        {
            while (true)
            {
                yield return Wait;
                Ticks++;
            }
        }
    }
}
