/*
 * Checks how an entity feels its surroundings: the side fan of rays, the grounded test and the
 * one-side query. The Entity helper makes a 1 x 1 entity and runs one step. Blocks stand at exact
 * gaps from it, and the sensing methods are called directly with no further steps, so nothing
 * moves between set-up and check.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities;

public class EntitySensingTests : EntityTest
{
    /// <summary>A 1 x 1 entity centred at the point, started so its own colliders are known.</summary>
    EntityScript Entity(Vector2 center, Action<GameObject> setup = null, string tag = "Untagged")
    {
        var go = Thing("toy", center, Vector2.One, g =>
        {
            // Tag and setup come before the script is added, so its start already sees child
            // colliders, offset and tag.
            g.Tag = tag;
            setup?.Invoke(g);
            g.AddComponent<EntityScript>().collisionLayers = Layers.DefaultMask;
        });
        Steps(1);
        return go.GetComponent<EntityScript>();
    }

    [Fact]
    public void ASideFanOfFourRaysOnAOneByOneColliderStartsJustOutsideAndSpansNineTenths()
    {
        var entity = Entity(new Vector2(0, 0));
        Block(-3, -3, 1, 6);   // a wall whose face is at x = -2

        var hits = entity.RaycastSide(Vector2.Zero, Facing.left, 0, 0, 5, Layers.DefaultMask, 0);

        Assert.Equal(4, hits.Length);
        // Top to bottom, 0.3 apart: 0.4762, 0.1762, -0.1238 and -0.4238, so index 0 is the highest
        // ray.
        float[] ys = { 0.5f - 0.0238f, 0.5f - 0.0238f - 0.3f, 0.5f - 0.0238f - 0.6f, 0.5f - 0.0238f - 0.9f };
        for (int i = 0; i < 4; i++)
        {
            Near(ys[i], hits[i].Point.Y);
            // From 0.05 outside the left side, plus 0.01 to the right: x = -0.54, 1.46 from the wall.
            Near(1.46f, hits[i].Distance);
        }
    }

    [Fact]
    public void ASideRayThatMeetsTheEntitysOwnSecondColliderReportsNothingEvenWithAWallBehind()
    {
        var entity = Entity(new Vector2(0, 0), g =>
        {
            var shield = new GameObject("shield") { Layer = Layers.DefaultNumber };
            shield.Transform.SetParent(g.Transform, false);
            // The shield covers y from 0.35 to 0.55: the top ray at 0.4762 meets it, the next at
            // 0.1762 passes below. The blocked ray counts as a miss and does not look on to the
            // wall, so FirstSideHit gives slot 1.
            shield.Transform.LocalPosition = new Vector3(-1f, 0.45f, 0);
            shield.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        });
        Block(-3, -3, 1, 6);

        var hits = entity.RaycastSide(Vector2.Zero, Facing.left, 0, 0, 5, Layers.DefaultMask, 0);

        Assert.False(hits[0]);
        Assert.All(hits.Skip(1), h => Assert.True(h));
        Assert.True(entity.AnySideHit(hits));
        Assert.Same(hits[1].Collider, entity.FirstSideHit(hits).Collider);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.005f, true)]
    [InlineData(0.02f, false)]   // rising at 0.01 or faster is never grounded
    public void OnlyAnEntityThatIsNotRisingIsGrounded(float rising, bool grounded)
    {
        // Its top at 0 touches the entity's lower side, so contact is given and only the upward
        // speed decides.
        Block(-3, -1, 6, 1);
        var entity = Entity(new Vector2(0, 0.5f));
        entity.SetVelocityY(rising);
        Assert.Equal(grounded, entity.CheckGrounded());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheBottomThreeLeaveOutTheTopRayOfASideFan(int slot)
    {
        var entity = Entity(Vector2.Zero);
        Block(-6, -6, 0.5f, 12);
        // Unfilled slots are misses. One real hit goes into a single slot, and slot 0, the top
        // ray, is the one BottomThreeHit passes over.
        var hits = new RaycastHit2D[4];
        hits[slot] = Physics2D.Raycast(new Vector2(-3, 0f), -Vector2.UnitX, 10, Layers.DefaultMask);

        Assert.True(entity.AnySideHit(hits));
        Assert.Equal(slot != 0, entity.BottomThreeHit(hits));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AWallCoveringOnlyTheLowerHalfOfASideIsNotEnoughWhenEveryRayMustHit(bool mustAllCollide, bool expected)
    {
        var entity = Entity(Vector2.Zero);
        // The wall's top is at y = 0, so the upper rays miss while the lower ones hit across a gap
        // of 0.05.
        Block(0.55f, -0.5f, 1, 0.5f);   // right of the entity, its lower half only

        Assert.Equal(expected, entity.CheckOneSideCollision(Vector2.UnitX, Layers.DefaultMask, false, null, mustAllCollide, true, 0));
    }

    [Fact]
    public void ExtraReachHoldsForItsOwnCallOnly()
    {
        var entity = Entity(Vector2.Zero);
        Block(0.5f + 0.5f, -1, 1, 2);   // 0.5 right of the face: beyond 0.2, within 0.7

        // The reach is 0.2 + 0.5 = 0.7 against a gap of 0.5. An extra that stayed on would make
        // the third call hit too, as it does not even ask for all rays.
        Assert.True(entity.CheckOneSideCollision(Vector2.UnitX, Layers.DefaultMask, false, null, true, true, 0.5f));
        Assert.True(entity.CheckOneSideCollision(Vector2.UnitX, Layers.DefaultMask, false, null, true, true, 0.5f));
        Assert.False(entity.CheckOneSideCollision(Vector2.UnitX, Layers.DefaultMask, false, null, false, true, 0f));
        Assert.Equal(0.2f, entity.boxCastDistance);
    }

    /// <summary>
    /// The collider spans x from -0.8 to 0.2, so both posts stand below it. The centre ray of an
    /// untagged entity leaves from the collider's centre at -0.3, that of the Player tag from about
    /// 0.05.
    /// </summary>
    [Theory]
    [InlineData("Player", 0.05f, true)]
    [InlineData("Player", -0.3f, false)]
    [InlineData("Untagged", -0.3f, true)]
    [InlineData("Untagged", 0.05f, false)]
    public void TheHerosDownwardQueryStartsJustRightOfItsPositionWhateverItsColliderOffset(string tag, float postX, bool hit)
    {
        var entity = Entity(Vector2.Zero, g => g.GetComponent<BoxCollider2D>().Offset = new Vector2(-0.3f, 0), tag);
        // A thin post that only the centre ray can meet when it starts above it.
        Block(postX - 0.01f, -0.65f, 0.02f, 0.1f);
        Assert.Equal(hit, entity.CheckOneSideCollision(-Vector2.UnitY, Layers.DefaultMask, false, null, false, true, 0));
    }

    [Fact]
    public void AQueryForOneColliderPassesOverOthers()
    {
        var entity = Entity(Vector2.Zero);
        var near = Block(0.55f, -1, 0.1f, 2);
        var far = Block(0.6f, -1, 1, 2);

        // The faces are 0.05 and 0.1 away, both within reach, so the nearer block must not hide
        // the wanted one.
        Assert.True(entity.CheckOneSideCollision(Vector2.UnitX, Layers.DefaultMask, false, far, true, true, 0));
        Assert.True(entity.CheckOneSideCollision(Vector2.UnitX, Layers.DefaultMask, false, near, true, true, 0));
        EngineObject.DestroyImmediate(far.GameObject);
        // With far gone, the hit has to come from near: a destroyed target no longer narrows the
        // query.
        Assert.True(entity.CheckOneSideCollision(Vector2.UnitX, Layers.DefaultMask, false, far, true, true, 0));
        Assert.True(entity.CheckIfIgnore(entity.myCollider));
        Assert.False(entity.CheckIfIgnore(near));
    }
}
