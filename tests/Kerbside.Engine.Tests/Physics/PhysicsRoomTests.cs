using System.Numerics;
using Kerbside.Engine.Objects;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Tests.Physics;

public class PhysicsRoomTests
{
    [Fact]
    public void TheRoomReachesEveryPoolAndListOfTheJitterInUse() => Assert.True(JitterRoom.Complete);

    /// <summary>Balls on a ring in the air, flying together into a heap: pairs, islands and contacts the world has never had.</summary>
    private static void Ring(Scene s)
    {
        const int Balls = 12;
        for (int i = 0; i < Balls; i++)
        {
            float a = i * MathF.Tau / Balls;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var ball = s.Create($"ball {i}", dir * 6f + new Vector3(0, (i % 3) * 0.4f, 0));
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            var rb = ball.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Velocity = -dir * 4f;
        }
    }

    [Fact]
    public void BodiesMeetingForTheFirstTimeAllocateNothingOnceTheWorldRuns()
    {
        // A first world runs the whole heap, so that what the code allocates on its very first run is not counted.
        var (_, warm) = TestEngine.With(Ring);
        warm.RunFor(4f);
        // Each try is a fresh world meeting its pairs for the first time, so a fault of the world's own shows in every
        // try; the runtime's one-off work (a method recompiled on a busy machine while the first try runs) does not.
        var tries = new List<long>();
        for (int attempt = 0; attempt < 3 && (tries.Count == 0 || tries[^1] != 0); attempt++)
        {
            var (engine, host) = TestEngine.With(Ring);
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFor(4f);
            tries.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(engine.ActiveScene.Physics.ContactCount >= 12, "the balls met in a heap");
        }
        Assert.True(tries[^1] == 0, $"bytes allocated in each try: {string.Join(", ", tries)}");
    }

    /// <summary>A crate standing on a slab, apart; <see cref="Sink"/> puts it half a metre into the slab.</summary>
    private static void CrateBesideSlab(Scene s)
    {
        s.Create("slab", new Vector3(0, -0.5f, 0)).AddComponent<BoxCollider>().Size = new Vector3(8, 1, 8);
        var crate = s.Create("crate", new Vector3(20, 0.5f, 0));
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<RigidBody>().UseGravity = false;
    }

    private static void Sink(Engine.Hosting.GameEngine engine) => engine.ActiveScene.FindByName("crate")!.Transform.Position = new Vector3(0.3f, 0f, 0.2f);

    [Fact]
    public void ShapesSunkDeepIntoEachOtherAllocateNothingOnAThreadThatNeverMetSuch()
    {
        // The code runs once here first; the measured world then steps on a thread of its own, where the deep-overlap
        // solver (whose working buffers are made once per thread) has never run.
        var (warmEngine, warm) = TestEngine.With(CrateBesideSlab);
        warm.Step();
        Sink(warmEngine);
        warm.RunFor(0.5f);
        long allocated = -1;
        int contacts = 0;
        var thread = new Thread(() =>
        {
            var (engine, host) = TestEngine.With(CrateBesideSlab);
            host.Step();
            Sink(engine);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            contacts = engine.ActiveScene.Physics.ContactCount;
        });
        thread.Start();
        thread.Join();
        Assert.True(contacts > 0, "the crate met the slab");
        Assert.True(allocated == 0, $"{allocated} bytes allocated in the step the crate sank into the slab");
    }
}
