/*
 * Drives a spark spawner with hand-made wall collisions and checks when it copies its effect
 * template, then checks that a camera-framing component moves four walls to the edges of the view.
 * Each spark test builds a `Rig`, whose constructor wires a small scene and steps it once so the
 * spawner has started before any hit. `HitAt` then advances game time and hands the spawner a
 * collision built by reflection, so no physics contact is needed. The result is read by counting
 * marker components in the engine. The wall test uses a runner of its own and compares positions
 * after one frame.
 */
using System.Numerics;
using System.Reflection;
using LiveWallpaper.Engine;
using LiveWallpaper.Engine.Physics;
using LiveWallpaper.Engine.Rendering;
using LiveWallpaper.Engine.Testing;
using LiveWallpaper.Simulation;

namespace Wallpaper.Tests.Simulation.Ragdoll;

/// <summary>The wall-hit sparks: impulse threshold, wall tag, burst limit; and the camera-framed walls.</summary>
public class WallHitEffectsTests
{
    /// <summary>
    /// Copying the template copies this component too, which lets `Sparks` find the copies without
    /// knowing their names.
    /// </summary>
    public sealed class SparkMarker : Component
    {
    }

    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Hundredth-second frames let the burst tests place hits at times such as 1.71.
        /// </summary>
        public readonly FrameRunner Runner = new(frameTime: 0.01f);
        public readonly RagdollVfxSpawner Spawner;
        public readonly SceneObject Part;
        public readonly SceneObject Wall;
        public readonly SceneObject Template;

        public void Dispose() => Runner.Dispose();

        public Rig()
        {
            var e = Runner.Engine;
            var root = e.CreateObject("Root");
            Part = e.CreateObject("Part");
            Part.Transform.SetParent(root.Transform, keepWorldPlacement: false);
            Part.AddComponent<SphereCollider>();
            // A second collider on the same object lets the relay test tell one relay per collider
            // from one per object.
            Part.AddComponent<BoxCollider>();
            Wall = e.CreateObject("Wall");
            Wall.Tag = "Wall";
            Wall.AddComponent<BoxCollider>();
            // A live stand-in for the scene's effect template, counted by its marker.
            Template = e.CreateObject("Spark", new Vector3(50f, 50f, 50f), Quaternion.Identity);
            Template.AddComponent<SparkMarker>();
            var host = e.CreateObject("Spawner");
            Spawner = host.AddComponent<RagdollVfxSpawner>();
            Spawner.ragdoll = root;
            Spawner.wallHitVfx = Template;
            // The spawner's fields must be set before this step, in which it starts and puts its
            // relays on the part below `root`.
            Runner.Step();
        }

        /// <summary>
        /// The template carries the marker as well, so it is left out of the count.
        /// </summary>
        public int Sparks => Runner.Engine.FindAll<SparkMarker>().Count(m => m.SceneObject != Template);

        /// <summary>Runs frames until game time reaches <paramref name="seconds"/>, then reports one hit.</summary>
        public void HitAt(double seconds, float sqrImpulse = 2000f, SceneObject? other = null, int contacts = 1)
        {
            while (Runner.Engine.Clock.GameTime < seconds - 1e-6) Runner.Step();
            // The impulse lies along X with the root as its length, so its squared length is the
            // number the test gave: 2000 becomes about 44.7. Time only runs forward, so a moment
            // already past reports the hit at once.
            Spawner.CollisionEnterEvent(MakeCollision(other ?? Wall, new Vector3(MathF.Sqrt(sqrImpulse), 0f, 0f), contacts));
        }

        private Collision MakeCollision(SceneObject other, Vector3 impulse, int contacts)
        {
            // The constructor is not public, hence the reflection.
            var c = (Collision)Activator.CreateInstance(typeof(Collision), nonPublic: true)!;
            Set(c, nameof(Collision.Collider), Part.GetComponent<Collider>());
            Set(c, nameof(Collision.Other), other.GetComponent<Collider>());
            Set(c, nameof(Collision.Impulse), impulse);
            Set(c, nameof(Collision.ContactCount), contacts);
            // The contact array has no public setter to go through, so the private field is read
            // by name; renaming it breaks the tests here. The first slot is filled even when
            // `contacts` is 0, which leaves the count alone to say that there is no contact.
            var points = (ContactPoint[])typeof(Collision).GetField("points", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(c)!;
            points[0] = new ContactPoint(new Vector3(1f, 2f, 0f), Vector3.UnitX, 0f);
            return c;
        }

        /// <summary>
        /// Reflection also reaches a setter that is not public; a property with no setter would
        /// throw.
        /// </summary>
        private static void Set(object target, string property, object? value)
            => target.GetType().GetProperty(property)!.SetValue(target, value);
    }

    [Fact]
    public void RagdollVfxSpawner_Start_PutsOneRelayOnEveryCollider()
    {
        using var rig = new Rig();
        Assert.Equal(2, rig.Part.GetComponents<CollisionDetector>().Count);
    }

    /// <summary>
    /// The limit is on the squared impulse and is strict: exactly 1000 makes nothing, 1000.5 makes
    /// one spark, and a stronger hit still makes just one.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0)]
    [InlineData(1000.5f, 1)]
    [InlineData(5000f, 1)]
    public void RagdollVfxSpawner_Impulse_SparksOnlyAboveTheThreshold(float sqrImpulse, int sparks)
    {
        using var rig = new Rig();
        rig.HitAt(0.1, sqrImpulse);
        Assert.Equal(sparks, rig.Sparks);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Throwable")]
    public void RagdollVfxSpawner_OtherTag_MakesNothing(string tag)
    {
        using var rig = new Rig();
        rig.Wall.Tag = tag;
        // The impulse is far above the threshold, so the tag is the only thing that can refuse the
        // hit.
        rig.HitAt(0.1, 1e6f);
        Assert.Equal(0, rig.Sparks);
    }

    [Fact]
    public void RagdollVfxSpawner_NoContactPoints_MakesNothing()
    {
        using var rig = new Rig();
        rig.HitAt(0.1, 1e6f, contacts: 0);
        Assert.Equal(0, rig.Sparks);
    }

    [Fact]
    public void RagdollVfxSpawner_Spark_IsACopyAtTheFirstContactWithNoRotation()
    {
        using var rig = new Rig();
        rig.HitAt(0.1);
        // `Single` also fails if the hit made no spark or more than one. The template stands at
        // (50, 50, 50), so the position checked below cannot have come from it.
        var spark = rig.Runner.Engine.FindAll<SparkMarker>().Single(m => m.SceneObject != rig.Template).Transform;
        Assert.Equal(new Vector3(1f, 2f, 0f), spark.Position);
        Assert.Equal(Quaternion.Identity, spark.Rotation);
    }

    [Fact]
    public void RagdollVfxSpawner_BurstOfFive_FourSparksThenAgainAfterTheCooldown()
    {
        using var rig = new Rig();
        // Hits land at 1.0, 1.1, 1.2, 1.3 and 1.4; the fifth is refused.
        for (int i = 0; i < 5; i++) rig.HitAt(1.0 + 0.1 * i);
        Assert.Equal(4, rig.Sparks);
        // 0.5 s after the fourth spark (at 1.3) a new burst begins.
        rig.HitAt(1.8);
        Assert.Equal(5, rig.Sparks);
    }

    [Fact]
    public void RagdollVfxSpawner_RefusedHit_DoesNotLengthenTheBurst()
    {
        using var rig = new Rig();
        for (int i = 0; i < 4; i++) rig.HitAt(1.0 + 0.1 * i);
        rig.HitAt(1.6);
        Assert.Equal(4, rig.Sparks);
        // The fourth spark came at 1.3, so this hit is 0.41 s after it and is accepted. Had the
        // refused hit at 1.6 restarted the wait, only 0.11 s would have passed.
        rig.HitAt(1.71);
        Assert.Equal(5, rig.Sparks);
    }

    /// <summary>
    /// At distance 10 the view is 11.547 high and 6.495 wide, so around the camera at (1, 2) the
    /// sides fall at 1 ± 3.2476 and top and bottom at 2 ± 5.7735. At distance 0 the view has no
    /// size and the walls meet at the camera's own x and y.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 2f, 1f, 1f, 2f, 2f)]
    [InlineData(10f, 1f, 2f, -2.2476f, 4.2476f, 7.7735f, -3.7735f)]
    public void CameraSizeToWorldBounds_Start_PutsTheWallsAtTheViewEdges(float distance, float camX, float camY, float leftX, float rightX, float topY, float bottomY)
    {
        var runner = new FrameRunner();
        var e = runner.Engine;
        var camObject = e.CreateObject("Camera", new Vector3(camX, camY, -10f), Quaternion.Identity);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var walls = new[] { e.CreateObject("L"), e.CreateObject("R"), e.CreateObject("T"), e.CreateObject("B") };
        // Starting away from zero on each axis shows that the zero coordinates are written too,
        // not just left over.
        foreach (var w in walls) w.Transform.Position = new Vector3(9f, 9f, 9f);
        var framer = e.CreateObject("Bounds").AddComponent<CameraSizeToWorldBounds>();
        framer.sceneCamera = cam;
        (framer.leftWall, framer.rightWall, framer.topWall, framer.bottomWall) = (walls[0], walls[1], walls[2], walls[3]);
        framer.distance = distance;
        runner.Step();

        // 540 x 960 pixels: h = 2·d·tan 30°, w = h·0.5625; the side walls sit on y = 0, top and bottom on x = 0.
        AssertNear(new Vector3(leftX, 0f, 0f), walls[0].Transform.Position);
        AssertNear(new Vector3(rightX, 0f, 0f), walls[1].Transform.Position);
        AssertNear(new Vector3(0f, topY, 0f), walls[2].Transform.Position);
        AssertNear(new Vector3(0f, bottomY, 0f), walls[3].Transform.Position);
    }

    /// <summary>
    /// The expected values are rounded to four decimals, so an exact comparison would fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
