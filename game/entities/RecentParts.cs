using Engine;
using Engine.Physics;

/// <summary>
/// The first component of a type on the objects of the last few colliders asked about: the contact path
/// meets the same neighbours step after step. A component found stays its object's first of the type for
/// as long as it lives (components join an object at the end of its list and leave it only destroyed), so
/// it stands for the walk over the object's components; none found is looked up again every time.
/// </summary>
internal sealed class RecentParts<T> where T : Component
{
    const int Slots = 4;
    readonly Collider2D[] colliders = new Collider2D[Slots];
    readonly T[] parts = new T[Slots];
    int next;

    /// <summary>The same as collider.GetComponent&lt;T&gt;().</summary>
    public T Of(Collider2D collider)
    {
        if (!collider) return collider.GetComponent<T>();
        int i = 0;
        while (i < Slots && !ReferenceEquals(colliders[i], collider)) i++;
        if (i == Slots)
        {
            i = next;
            next = (next + 1) % Slots;
            colliders[i] = collider;
            parts[i] = null;
        }
        var part = parts[i];
        return part ? part : parts[i] = collider.GetComponent<T>();
    }
}
