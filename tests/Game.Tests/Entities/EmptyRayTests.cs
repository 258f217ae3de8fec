using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities;

/// <summary>
/// A one-side query takes a ray that met nothing in an earlier query as meeting nothing again while no
/// collider changed; every answer must be the one its own rays give.
/// </summary>
public class EmptyRayTests : EntityTest
{
    static readonly Vector2[] Sides = { -Vector2.UnitX, Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY };

    static bool Ask(EnemyScript walker, (Vector2 side, bool ignoreLayers, Collider2D only, bool all, bool collisionMask, float extra) q) =>
        walker.CheckOneSideCollision(q.side, Layers.EnemyMask, q.ignoreLayers, q.only, q.all, q.collisionMask, q.extra);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void QueriesAfterAQueryAnswerAsTheirOwnRays(int seed)
    {
        var random = new Random(seed);
        Block(-20f, -1f, 40f, 1f, name: "floor");
        var walker = Walker(0f, 0f);
        walker.collisionLayers = Layers.DefaultMask | Layers.NPCMask;
        var boxes = new List<BoxCollider2D>();
        for (int i = 0; i < 6; i++) boxes.Add(Block(30f + i * 3f, 0f, 0.1f, 0.1f, random.Next(2) == 0 ? Layers.DefaultNumber : Layers.NPCNumber));
        Steps(1);
        StartPlay();
        var face = walker.myCollider.Bounds;

        (Vector2, bool, Collider2D, bool, bool, float) Query() => (Sides[random.Next(Sides.Length)], random.Next(2) == 0,
            random.Next(4) == 0 ? boxes[random.Next(boxes.Count)] : null, random.Next(2) == 0, random.Next(2) == 0, random.Next(3) == 0 ? 0.2f : 0f);

        void Scatter(BoxCollider2D box)
        {
            // Small boxes along the walker's faces, some within the rays' reach, some beyond it.
            float along = (random.NextSingle() - 0.5f) * 1.4f, off = random.NextSingle() * 0.5f;
            var side = Sides[random.Next(Sides.Length)];
            var at = side.X != 0f
                ? new Vector2(face.Center.X + side.X * (face.Extents.X + off), face.Center.Y + along)
                : new Vector2(face.Center.X + along, face.Center.Y + side.Y * (face.Extents.Y + off));
            box.Transform.Position = new Vector3(at, 0f);
            box.Size = new Vector2(0.02f + random.NextSingle() * 0.6f, 0.02f + random.NextSingle() * 0.6f);
        }

        for (int round = 0; round < 3000; round++)
        {
            foreach (var box in boxes)
                if (random.Next(3) == 0) Scatter(box);
            var first = Query();
            Ask(walker, first);
            // Between the two queries, sometimes nothing happens, sometimes a box comes, goes or moves into reach.
            switch (random.Next(4))
            {
                case 0: Scatter(boxes[random.Next(boxes.Count)]); break;
                case 1: { var box = boxes[random.Next(boxes.Count)]; box.Enabled = !box.Enabled; break; }
            }
            // Often the same side again, as the patrol asks after the stuck check, of another reach or rule.
            var second = Query();
            if (random.Next(2) == 0) second.Item1 = first.Item1;
            bool reused = Ask(walker, second);
            EntityScript.ReuseStepProbes = false;
            bool cast = Ask(walker, second);
            EntityScript.ReuseStepProbes = true;
            Assert.Equal(cast, reused);
        }
    }

    [Fact]
    public void ALongerRayFindsWhatLiesBeyondTheReachOfTheEmptyOne()
    {
        Block(-20f, -1f, 40f, 1f, name: "floor");
        var walker = Walker(0f, 0f, Facing.left);
        Steps(1);
        StartPlay();
        var face = walker.myCollider.Bounds;
        // A peg beyond the one-side reach of the left face, within that reach and a half, on the last ray
        // cast (the upper quarter's), the one that query leaves known empty.
        float reach = walker.boxCastDistance, upperQuarter = face.Center.Y + face.Size.Y / 4f - 0.02f;
        Block(face.Min.X - reach * 1.4f - 0.1f, upperQuarter - 0.02f, 0.1f, 0.04f, name: "peg");

        Assert.False(walker.CheckOneSideCollision(-Vector2.UnitX, 0, false, null, false, true, 0f));
        Assert.True(walker.CheckOneSideCollision(-Vector2.UnitX, 0, false, null, false, true, reach * 0.5f));
    }

    [Fact]
    public void AWallThatComesAfterTheStuckCheckStopsThePatrol()
    {
        Block(-20f, -1f, 40f, 1f, name: "floor");
        var wall = Block(-10f, 0f, 0.5f, 2f, name: "wall");
        var walker = Walker(0f, 0f, Facing.left);
        Steps(1);
        StartPlay();
        Steps(2);

        walker.StuckCheck();
        var face = walker.myCollider.Bounds;
        // Just ahead of the left face, within the rays' reach.
        wall.Transform.Position = new Vector3(face.Min.X - 0.1f - 0.25f, 1f, 0f);
        Assert.True(walker.HasCollisionOnSide(-Vector2.UnitX, true));
    }
}
