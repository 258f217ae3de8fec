using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// Objects a camera frames together. A member's weight (0..1) says how much it counts: at 0 it is
/// left out, below 1 it is drawn towards the group's weighted centre, so fading a weight eases a
/// member in or out of the shot. Radius is the room kept around it.
/// </summary>
public sealed class TargetGroup : Component
{
    public sealed class Target
    {
        public Transform Object;
        public float Weight;
        public float Radius;
    }

    public readonly List<Target> Targets = new();

    public void AddMember(Transform member, float weight, float radius)
    {
        if (member == null) return;
        int i = FindMember(member);
        if (i >= 0)
        {
            Targets[i].Weight = weight;
            Targets[i].Radius = radius;
            return;
        }
        Targets.Add(new Target { Object = member, Weight = weight, Radius = radius });
    }

    public void RemoveMember(Transform member)
    {
        int i = FindMember(member);
        if (i >= 0) Targets.RemoveAt(i);
    }

    /// <summary>The member's index, or -1.</summary>
    public int FindMember(Transform member) => Targets.FindIndex(t => ReferenceEquals(t.Object, member));

    public bool IsEmpty => !Targets.Any(Counts);

    /// <summary>The world rectangle the counted members and their radii cover; empty at the group's position when none counts.</summary>
    public Rect BoundingBox
    {
        get
        {
            Vector2 centre = WeightedCentre();
            bool any = false;
            float minX = 0, minY = 0, maxX = 0, maxY = 0;
            foreach (var t in Targets)
            {
                if (!Counts(t)) continue;
                float w = Math.Min(t.Weight, 1f);
                var p = Vector2.Lerp(centre, t.Object.Position.XY(), w);
                float r = t.Radius * w;
                if (!any) { minX = p.X - r; maxX = p.X + r; minY = p.Y - r; maxY = p.Y + r; any = true; continue; }
                minX = Math.Min(minX, p.X - r); maxX = Math.Max(maxX, p.X + r);
                minY = Math.Min(minY, p.Y - r); maxY = Math.Max(maxY, p.Y + r);
            }
            return any ? Rect.MinMaxRect(minX, minY, maxX, maxY) : new Rect(Transform.Position.XY(), Vector2.Zero);
        }
    }

    /// <summary>Moves the group object to the centre of what it frames (call after changing members to see it at once).</summary>
    public void Refresh()
    {
        Targets.RemoveAll(t => t.Object == null);
        if (IsEmpty) return;
        var centre = BoundingBox.Center;
        Transform.Position = new Vector3(centre.X, centre.Y, Transform.Position.Z);
    }

    Vector2 WeightedCentre()
    {
        Vector2 sum = Vector2.Zero;
        float total = 0;
        foreach (var t in Targets)
        {
            if (!Counts(t)) continue;
            sum += t.Object.Position.XY() * t.Weight;
            total += t.Weight;
        }
        return total > 0 ? sum / total : Transform.Position.XY();
    }

    static bool Counts(Target t) => t.Object != null && t.Weight > 0;

    protected internal override void LateUpdate() => Refresh();
}
