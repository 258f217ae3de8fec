using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities;

/// <summary>
/// The ledge probe takes the ground the step's ground fan stood on when the probe ends deep inside it;
/// it must find ground exactly when its own ray would.
/// </summary>
public class LedgeProbeTests : EntityTest
{
    /// <summary>Both ledge probes of a walker on the floor, as taken and as cast, after the step's sensing and the change.</summary>
    static (bool taken, bool cast)[] Probes(EnemyScript walker, Action change)
    {
        walker.CheckCollisions();
        change?.Invoke();
        var answers = new (bool, bool)[2];
        for (int i = 0; i < 2; i++)
        {
            var side = i == 0 ? Facing.left : Facing.right;
            walker.prevGrounded = true;
            EntityScript.ReuseStepProbes = true;
            bool taken = walker.CheckEdgeReached(side);
            EntityScript.ReuseStepProbes = false;
            bool cast = walker.CheckEdgeReached(side);
            EntityScript.ReuseStepProbes = true;
            answers[i] = (taken, cast);
        }
        return answers;
    }

    EnemyScript WalkerOn(BoxCollider2D floor, float x)
    {
        var walker = Walker(x, floor.Bounds.Max.Y + 0.001f);
        Steps(1);
        StartPlay();
        walker.myVelocity = Vector2.Zero;
        return walker;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheProbeFindsGroundExactlyWhenItsRayWould(int seed)
    {
        const int Cases = 150;
        const float Apart = 20f;   // world units between two cases
        var random = new Random(seed);
        var walkers = new List<EnemyScript>();
        for (int i = 0; i < Cases; i++)
        {
            // Floors thin and thick, on the ledge layers or (for a walker that stands on it) another one,
            // some turned a little; the walker near an end (the raised one of a turned floor) or a step.
            float left = i * Apart, thickness = random.Next(2) == 0 ? 0.02f + random.NextSingle() * 0.6f : 1f + random.NextSingle() * 3f;
            int layer = random.Next(5) switch { 0 => Layers.OneWayPlatformNumber, 1 => Layers.NPCNumber, _ => Layers.DefaultNumber };
            var floor = Block(left, -thickness, 6f + random.NextSingle() * 4f, thickness, layer, "floor");
            float turn = random.Next(3) == 0 ? (random.NextSingle() - 0.5f) * 0.3f : 0f;
            if (turn != 0f) floor.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn);
            var bounds = floor.Bounds;
            if (random.Next(3) == 0) Block(bounds.Max.X - 1f + random.NextSingle() * 2f, -0.3f - random.NextSingle(), 2f, 0.1f, name: "step");
            bool rightEnd = turn != 0f ? turn > 0f : random.Next(2) == 0;
            var walker = Walker(left, bounds.Max.Y + 0.001f);
            // The probe toward the end ends up to 0.4 on either side of the floor's end.
            var box = walker.GetComponent<BoxCollider2D>();
            float probeEnd = 0.25f + 0.5f * 0.78f / MathF.Sqrt(1.25f), near = (random.NextSingle() - 0.5f) * 0.8f;
            float x = rightEnd ? bounds.Max.X + near - (box.Bounds.Size.X * 0.5f + box.Offset.X + probeEnd) : bounds.Min.X + near + probeEnd;
            walker.Transform.Position = new Vector3(x, bounds.Max.Y + 0.001f, 0f);
            walker.IsGroundedMask |= Layers.NPCMask;
            walker.maxX = walker.maxY = Cases * Apart;
            walkers.Add(walker);
        }
        Steps(1);
        StartPlay();

        int ledges = 0, grounds = 0;
        foreach (var walker in walkers)
        {
            walker.myVelocity = Vector2.Zero;
            foreach (var (taken, cast) in Probes(walker, null))
            {
                Assert.Equal(cast, taken);
                if (taken) ledges++;
                else grounds++;
            }
        }
        Assert.True(ledges > 10 && grounds > 10, $"{ledges} ledges, {grounds} grounds");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void ProbesOfAnyReachAndDirectionAroundTheGroundsCornerFindWhatTheirRaysFind(int seed)
    {
        var random = new Random(seed);
        var floor = Block(0f, -0.6f, 3f, 0.6f, name: "floor");
        var walker = WalkerOn(floor, 2f);
        walker.CheckCollisions();
        Assert.True(walker.isGrounded);
        int hits = 0, misses = 0;
        for (int i = 0; i < 2000; i++)
        {
            // Around the floor's lower right corner, from inside, beside and below it.
            var origin = new Vector2(2.2f + random.NextSingle() * 1.6f, -1.4f + random.NextSingle() * 1.6f);
            float angle = random.NextSingle() * MathF.Tau;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (0.5f + random.NextSingle());
            walker.edgeRayLength = 0.05f + random.NextSingle() * 1.2f;
            bool cast = Physics2D.Raycast(origin, direction, walker.edgeRayLength, Layers.DefaultMask | Layers.OneWayPlatformMask);
            Assert.Equal(cast, walker.EdgeProbe(origin, direction));
            if (cast) hits++;
            else misses++;
        }
        Assert.True(hits > 200 && misses > 200, $"{hits} hits, {misses} misses");
    }

    public enum Change { None, Disabled, MadeTrigger, MovedAway, Shrunk, LayerOutsideMask }

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.Disabled)]
    [InlineData(Change.MadeTrigger)]
    [InlineData(Change.MovedAway)]
    [InlineData(Change.Shrunk)]
    [InlineData(Change.LayerOutsideMask)]
    public void GroundThatChangedAfterTheFanIsProbedAfresh(Change change)
    {
        var floor = Block(0f, -1f, 10f, 1f, name: "floor");
        var walker = WalkerOn(floor, 5f);
        Physics2D.QueriesHitTriggers = false;
        var answers = Probes(walker, () =>
        {
            switch (change)
            {
                case Change.Disabled: floor.Enabled = false; break;
                case Change.MadeTrigger: floor.IsTrigger = true; break;
                case Change.MovedAway: floor.Transform.Position += new Vector3(0f, -3f, 0f); break;
                case Change.Shrunk: floor.Size = new Vector2(0.5f, 1f); break;
                case Change.LayerOutsideMask: floor.GameObject.Layer = Layers.EnemyNumber; break;
            }
        });
        foreach (var (taken, cast) in answers)
        {
            Assert.Equal(cast, taken);
            // Only the untouched floor is still there to be found.
            Assert.Equal(change != Change.None, taken);
        }
    }
}
