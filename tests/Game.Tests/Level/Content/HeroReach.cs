using Engine.Physics;

namespace Game.Tests.Level.Content;

/// <summary>
/// Where the hero gets to from a cell of a section by running and jumping, and how soon: a shortest-time
/// search over the cells it can stand in, its moves walking (steps onto slopes included), walking off a
/// ledge and jumping, each jump and fall flown in small time steps with the hero's own gravity, jump
/// speed and box, at a few steady air speeds below its top speed, held on against a wall. Wall jumps
/// and bounces are left out, and toys but the blocks the cells hold, so whatever it reaches a player
/// reaches with the plain run and jump.
/// </summary>
public sealed class HeroReach
{
    // The hero's tuning, with a margin: a player neither holds the stick at full nor jumps from the very edge.
    public const float SpeedShare = 0.75f;
    public static readonly float RunSpeed = new PlayerScript().MaxHorizontalSpeed * SpeedShare;      // units per second
    static readonly float Rise = -Physics2D.DefaultGravity.Y * PlayerTemplate.AscendMultiplier;      // units/s², while going up
    static readonly float Fall = -Physics2D.DefaultGravity.Y * PlayerTemplate.FallMultiplier;        // units/s², while coming down
    const float HalfWidth = 0.35f, Height = 1.4f;        // the hero's box, a little narrower than its own 0.8
    /// <summary>How far above its feet the hero's head gets at the top of a jump, in world units.</summary>
    public static readonly float TouchHeight = Height + PlayerTemplate.JumpForce * PlayerTemplate.JumpForce / (2f * Rise);
    const float Step = 0.01f;                            // seconds of one step of a flight
    const float LongestFlight = 3f;                      // seconds
    static readonly float[] AirSpeedShares = { 0f, 0.33f, 0.66f, 1f };

    readonly SectionCells cells;
    readonly Dictionary<(int, int), float> arrival = new();

    public HeroReach(SectionCells cells, (int x, int y) start)
    {
        this.cells = cells;
        Search(start);
    }

    public IReadOnlyDictionary<(int, int), float> Arrival => arrival;

    public bool Reaches((int x, int y) cell) => arrival.ContainsKey(cell);

    /// <summary>Whether the hero, from a cell it reaches under the cell or beside that column, touches it with a jump.</summary>
    public bool Touches((int x, int y) cell) =>
        arrival.Keys.Any(c => Math.Abs(c.Item1 - cell.x) <= 1 && cell.y >= c.Item2 && cell.y < c.Item2 + TouchHeight);

    /// <summary>Seconds to the cell at the search's speeds; infinity when it is out of reach.</summary>
    public float TimeTo((int x, int y) cell) => arrival.TryGetValue(cell, out var t) ? t : float.PositiveInfinity;

    void Search((int x, int y) start)
    {
        var queue = new PriorityQueue<(int x, int y), float>();
        arrival[start] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var cell, out var time))
        {
            if (time > arrival[cell]) continue;
            foreach (var (next, cost) in Moves(cell))
            {
                float t = time + cost;
                if (arrival.TryGetValue(next, out var known) && known <= t) continue;
                arrival[next] = t;
                queue.Enqueue(next, t);
            }
        }
    }

    IEnumerable<((int, int), float)> Moves((int x, int y) from)
    {
        float walk = 1f / RunSpeed;
        foreach (int dir in new[] { -1, 1 })
        {
            int x = from.x + dir;
            if (cells.CanStand(x, from.y)) yield return ((x, from.y), walk);
            // Up a slope: the slope's cell is stepped over.
            if (cells.IsSlope(x, from.y) && cells.CanStand(x, from.y + 1) && !cells.Solid(from.x, from.y + 2)) yield return ((x, from.y + 1), walk * 1.5f);
            foreach (float share in AirSpeedShares)
            {
                if (share == 0f && dir > 0) continue;    // straight up once
                foreach (float up in new[] { PlayerTemplate.JumpForce, 0f })
                {
                    if (up == 0f && share == 0f) continue;
                    var landing = Fly(from, dir * share * RunSpeed, up);
                    if (landing is { } l && l.cell != from) yield return (l.cell, l.time);
                }
            }
        }
    }

    /// <summary>
    /// A flight at a steady air speed: a jump from the middle of a cell, or a walk off its edge (no
    /// upward speed, starting just past the edge); where and when it lands.
    /// </summary>
    ((int, int) cell, float time)? Fly((int x, int y) from, float vx, float vy)
    {
        float px = from.x + 0.5f, py = from.y;
        if (vy == 0f)
        {
            px += MathF.Sign(vx) * (0.5f + HalfWidth + 0.01f);
            if (BoxHits(px, py) || LandsOn(px, from.y - 1)) return null;   // a wall, or simply the next cell
        }
        for (float t = Step; t < LongestFlight; t += Step)
        {
            vy -= (vy > 0f ? Rise : Fall) * Step;
            // The stick stays held: a wall in the way stops the hero until it has risen clear of it.
            float nx = px + vx * Step;
            if (!BoxHits(nx, py)) px = nx;
            float ny = py + vy * Step;
            if (vy > 0f)
            {
                if (BoxHits(px, ny)) vy = 0f;
                else py = ny;
                continue;
            }
            // Coming down: the first surface top crossed under the box is the landing.
            int top = (int)MathF.Floor(py);
            if (ny <= top && top < py + 1f && LandsOn(px, top - 1) && !BoxHits(px, top))
            {
                var cell = StandingAt(px, top);
                return cell is { } c ? (c, t) : null;
            }
            py = ny;
            if (py < -2f) return null;
        }
        return null;
    }

    bool LandsOn(float px, int y) => cells.Surface((int)MathF.Floor(px - HalfWidth), y) || cells.Surface((int)MathF.Floor(px + HalfWidth), y);

    /// <summary>The cell the hero stands in after landing with its middle at px: its own, else the one of its sides over the surface.</summary>
    (int, int)? StandingAt(float px, int y)
    {
        int middle = (int)MathF.Floor(px), left = (int)MathF.Floor(px - HalfWidth), right = (int)MathF.Floor(px + HalfWidth);
        foreach (int x in new[] { middle, left, right })
            if (cells.CanStand(x, y)) return (x, y);
        return null;
    }

    bool BoxHits(float px, float py)
    {
        int x0 = (int)MathF.Floor(px - HalfWidth), x1 = (int)MathF.Floor(px + HalfWidth);
        int y0 = (int)MathF.Floor(py + 0.001f), y1 = (int)MathF.Floor(py + Height);
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
            if (cells.Solid(x, y)) return true;
        return false;
    }
}
