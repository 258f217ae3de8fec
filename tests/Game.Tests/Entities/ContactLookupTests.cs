/*
 * Compares each quick look-up with a plain one made at the same moment. The roll of few components
 * is tried under random adds and destroys. The other tests share one pattern: ask once, so that an
 * answer may be remembered, then destroy or add a component, then ask again. A remembered answer
 * that outlives its component fails on the second question, so the first must not be dropped as
 * needless.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Tests.Entities;

/// <summary>
/// The contact path's look-ups that skip the walk over an object's components must answer as the walk
/// does, whatever was added and destroyed since they last answered.
/// </summary>
public class ContactLookupTests : EntityTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheRollOfFewComponentsAnswersAsTheObjectsOwnLookUp(int seed)
    {
        // A fixed seed per case repeats the same operations, so a failure can be run again.
        var random = new Random(seed);
        var objects = new List<GameObject>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("thing " + i);
            go.SetActive(false);
            objects.Add(go);
        }
        for (int op = 0; op < 400; op++)
        {
            var go = objects[random.Next(objects.Count)];
            // As many destroys as adds, so the roll stays short enough to be read.
            switch (random.Next(7))
            {
                // Of the seven draws, 0 to 2 add a component, 3 to 5 destroy one, and 6 destroys a
                // whole object.
                case 0: go.AddComponent<PlayerScript>(); break;
                case 1: go.AddComponent<ColliderReferenceScript>(); break;
                case 2: go.AddComponent<HealthScript>(); break;
                case 6:
                    EngineObject.DestroyImmediate(go);
                    var fresh = new GameObject("fresh");
                    fresh.SetActive(false);
                    // The new object takes the old one's place in the list, so there are eight to
                    // ask and one of them starts out bare.
                    objects[objects.IndexOf(go)] = fresh;
                    break;
                default:
                    // The Transform is kept out of the draw. An object with nothing else on it is
                    // left as it is.
                    var parts = go.GetComponents<Component>().Where(c => c is not Transform).ToList();
                    if (parts.Count > 0) EngineObject.DestroyImmediate(parts[random.Next(parts.Count)]);
                    break;
            }
            // Asks all eight objects and not just the changed one, since a change to one could
            // spoil the answer for another. Same compares references: two nulls agree, and where
            // an object has two components of a type both ways must pick the same one.
            foreach (var o in objects)
            {
                Assert.Same(o.GetComponent<PlayerScript>(), FewComponents<PlayerScript>.On(o));
                Assert.Same(o.GetComponent<ColliderReferenceScript>(), FewComponents<ColliderReferenceScript>.On(o));
            }
        }
    }

    /// <summary>
    /// Stands in for an entity and counts how often it is asked to validate damage. It refuses each
    /// time, so the hit goes no further through it.
    /// </summary>
    sealed class AskedEntity : EnemyScript
    {
        public int Asked;

        public override bool ValidateDamage(DamageTypes t, GameObject source)
        {
            Asked++;
            return false;
        }
    }

    [Fact]
    public void AHealthAsksTheEntityThatTookTheDestroyedOnesPlace()
    {
        var walker = Walker(0f, 0f, Facing.right);
        var health = walker.GetComponent<HealthScript>();
        // Makes the health ask the walker before it is destroyed. Without this call there would be
        // no earlier answer to go stale.
        health.DamageMe(0, DamageTypes.Normal, false, false, false, null);
        // Destroys the walker component alone. Its object and the health on it live on, ready for
        // the successor.
        EngineObject.DestroyImmediate(walker);
        var successor = health.GameObject.AddComponent<AskedEntity>();

        health.DamageMe(0, DamageTypes.Normal, false, false, false, null);

        Assert.Equal(1, successor.Asked);
    }

    public enum Change { None, DealerReplaced, DealerGone, SecondDealerAdded, EntityReplaced, EntityGoneReferenceAdded, ColliderGone }

    /// <summary>A walker asks a neighbour's parts, the neighbour changes, and the walker asks again.</summary>
    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.DealerReplaced)]
    [InlineData(Change.DealerGone)]
    [InlineData(Change.SecondDealerAdded)]
    [InlineData(Change.EntityReplaced)]
    [InlineData(Change.EntityGoneReferenceAdded)]
    [InlineData(Change.ColliderGone)]
    public void ANeighboursPartsAreLookedUpAgainWhenTheyChange(Change change)
    {
        var asker = Walker(0f, 0f, Facing.right);
        var neighbour = Walker(3f, 0f, Facing.left);
        var collider = neighbour.GetComponent<Collider2D>();
        var go = neighbour.GameObject;
        // These two questions come before the change on purpose, and also show that the unchanged
        // answers are right.
        Assert.Same(go.GetComponent<DamageScript>(), asker.ContactDealerOf(collider));
        Assert.Same(neighbour, asker.ContactEntityOf(collider));

        switch (change)
        {
            case Change.DealerReplaced:
                EngineObject.DestroyImmediate(go.GetComponent<DamageScript>());
                go.AddComponent<DamageScript>().Damage = DamageTypes.Fire;
                break;
            case Change.DealerGone:
                EngineObject.DestroyImmediate(go.GetComponent<DamageScript>());
                break;
            case Change.SecondDealerAdded:
                // The first dealer stays in place, so the answer must still be the one
                // GetComponent picks when there are two.
                go.AddComponent<DamageScript>();
                break;
            case Change.EntityReplaced:
                EngineObject.DestroyImmediate(neighbour);
                go.AddComponent<EnemyScript>();
                break;
            case Change.EntityGoneReferenceAdded:
                EngineObject.DestroyImmediate(neighbour);
                // The reference names the asker, an entity on another object, so the new answer
                // cannot be found among the neighbour's own entities.
                go.AddComponent<ColliderReferenceScript>()._entityScript = asker;
                break;
            case Change.ColliderGone:
                EngineObject.DestroyImmediate(collider);
                break;
        }

        // A destroyed collider converts to false although the variable still holds it. The
        // expected dealer is then null, even though the object still has its DamageScript.
        Assert.Same(collider ? go.GetComponent<DamageScript>() : null, asker.ContactDealerOf(collider));
        Assert.Same(EntityScript.EntityOf(collider), asker.ContactEntityOf(collider));
    }
}
