using System.Numerics;
using Engine;
using Engine.Physics;
using Vantor.Navigation;

/// <summary>
/// The planning half of the path-following character: its jump and fall reach from its jump settings,
/// the link tests between nodes (walks, jumps, falls), their costs and the distance heuristic for the
/// search, move lists, and the preview of the straight run ahead drawn on its path indicator.
/// </summary>
public partial class CharacterPathController
{
    const float JumpSampleSpan = 1.5f;          // seconds of a standard jump sampled
    const float FallSampleSpan = 1f;            // seconds of a fall from rest sampled
    const float ReachSampleStep = 0.033f;       // seconds between samples of the reach tables
    const float JumpCorridorRise = 0.7f;        // share of JumpHeightMax a jump link's arc clears
    const float JumpCorridorFirstBend = 0.3f;   // share of the way across where the arc reaches that height
    const float JumpCorridorSecondBend = 0.7f;  // share of the way across where it starts down again
    const float WalkProbeRise = 0.5f;           // units above the node the walk probe box is centred
    static readonly Vector2 WalkProbeSize = new(0.2f, 1f);
    const float FallCornerLift = 0.1f;          // units above the ledge's corner a fall probe starts
    const float DistanceWeight = 3f;            // heuristic: this many cost units per unit to the goal
    const float NearestNodeRadius = 1.2f;       // units around a character on no node where its start node may be
    const float PreviewWallShare = 0.6f;        // share of the collider the run preview's wall probe is
    const float PreviewWallReach = 1f;          // units
    const float PreviewDropReach = 2.5f;        // units of ground below the next cell that stop the preview
    const float NoLinkCost = 2147483648f;       // 2^31

    public List<IntegratedPosition> JumpTimes;
    public List<IntegratedPosition> FallTimes;
    Vector2Int[] _JumpCoords;
    Vector2Int[] _FallCoords;
    /// <summary>Points of the standard jump's arc from its start, for the run preview.</summary>
    public List<Vector2> JumpVectors;

    readonly RaycastHit2D[] nodeRayHits = new RaycastHit2D[3];

    /// <summary>The cells a standard jump reaches from the start cell, facing right.</summary>
    public Vector2Int[] JumpCoords
    {
        get
        {
            if (_JumpCoords == null) SetupJumps();
            return _JumpCoords;
        }
    }

    /// <summary>The cells a fall from rest reaches from the start cell.</summary>
    public Vector2Int[] FallCoords
    {
        get
        {
            if (_FallCoords == null) SetupJumps();
            return _FallCoords;
        }
    }

    /// <summary>Launch speeds from the jump heights; the run and air speed that make a standard jump as long as jumpDistance; the reach tables.</summary>
    public void SetupJumps()
    {
        JumpVelocity = GetVelocityRequiredForJumpHeight(jumpHeight);
        JumpVelocityMin = GetVelocityRequiredForJumpHeight(JumpHeightMin);
        JumpVectors = new List<Vector2>();
        JumpTimes = GravityIntegrator.SimplifiedOneDimensionalVerlet(JumpVelocity, 0f, gravity, JumpSampleSpan, ReachSampleStep);

        var landing = JumpTimes[^1];
        for (int i = 1; i < JumpTimes.Count; i++)
            if (JumpTimes[i].Height <= 0f)
            {
                landing = JumpTimes[i];
                break;
            }
        MpsRunSpeed = MpsFakeAirSpeed = jumpDistance / landing.TimeTo;

        FallTimes = GravityIntegrator.SimplifiedOneDimensionalVerlet(0f, 0f, gravity, FallSampleSpan, ReachSampleStep);
        _JumpCoords = GravityIntegrator.GetJumpPath(JumpTimes, MpsFakeAirSpeed, 0).ToArray();
        _FallCoords = GravityIntegrator.GetNodeGridFromGravityIntegration(FallTimes, MpsFakeAirSpeed).ToArray();

        if (JumpTimes.Count < 2 || JumpTimes[1].Height <= 0f) return;
        for (int j = 2; j < JumpTimes.Count; j++)
        {
            JumpVectors.Add(new Vector2(JumpTimes[j].TimeTo * MpsFakeAirSpeed, JumpTimes[j].Height));
            if (JumpTimes[j].Height <= 0f) break;
        }
    }

    // ---- links ----

    /// <summary>The nodes the start node links to by the kind: cached special links, else the walk, jump and fall tests.</summary>
    public override List<NavigationNode> TestLink(NodeBehaviours kind, NavigationNode start)
    {
        if (start.hasCachedBehaviors(kind)) return start.getCachedBehaviors(kind).ToList();
        if (_JumpCoords == null) SetupJumps();
        var linked = new List<NavigationNode>();
        var manager = NodeManager.Instance;
        var grid = GetGrid();
        if (!manager || !grid) return linked;
        var cell = grid.WorldToCell(start.Transform.Position);
        switch (kind)
        {
            case NodeBehaviours.WalkRight:
            case NodeBehaviours.WalkLeft:
                int side = kind == NodeBehaviours.WalkRight ? 1 : -1;
                var next = manager.GetNode(new Vector3Int(cell.X + side, cell.Y, cell.Z), false);
                if (next && WalkClear(start, next, side)) linked.Add(next);
                break;
            case NodeBehaviours.JumpRight:
            case NodeBehaviours.JumpLeft:
                int mirror = kind == NodeBehaviours.JumpRight ? 1 : -1;
                foreach (var offset in _JumpCoords)
                {
                    var landing = manager.GetNode(new Vector3Int(cell.X + mirror * offset.X, cell.Y + offset.Y, cell.Z), false);
                    if (landing && JumpLinks(start, landing)) linked.Add(landing);
                }
                break;
            case NodeBehaviours.FallLeft:
            case NodeBehaviours.FallRight:
                if (!start.isLeftEdge && !start.isRightEdge) break;
                foreach (var offset in _FallCoords)
                {
                    var below = manager.GetNode(new Vector3Int(cell.X + offset.X, cell.Y + offset.Y, cell.Z), false);
                    if (below && FallLinks(start, below, kind)) linked.Add(below);
                }
                break;
        }
        return linked;
    }

    bool WalkClear(NavigationNode from, NavigationNode to, int side)
    {
        var origin = from.Transform.Position.XY() + new Vector2(0f, WalkProbeRise);
        float distance = MathF.Abs(to.Transform.Position.X - from.Transform.Position.X);
        return !Physics2D.BoxCast(origin, WalkProbeSize, 0f, new Vector2(side, 0f), distance, Layers.DefaultMask);
    }

    /// <summary>A jump clears an arc of three segments; it goes up, down only off the edge it faces, or level only across a gap.</summary>
    bool JumpLinks(NavigationNode from, NavigationNode to)
    {
        if (to == from) return false;
        var s = from.Transform.Position.XY();
        var f = to.Transform.Position.XY();
        float rise = JumpCorridorRise * JumpHeightMax;
        var p1 = new Vector2(s.X + JumpCorridorFirstBend * (f.X - s.X), s.Y + rise);
        var p2 = new Vector2(s.X + JumpCorridorSecondBend * (f.X - s.X), s.Y + rise);
        if (SegmentBlocked(s, p1) || SegmentBlocked(p1, p2) || SegmentBlocked(p2, f)) return false;

        var grid = GetGrid();
        var d = grid.WorldToCell(to.Transform.Position) - grid.WorldToCell(from.Transform.Position);
        if (d.Y > 0) return true;
        if (d.Y < 0) return (from.isRightEdge && d.X > 0) || (from.isLeftEdge && d.X < 0);
        if (Math.Abs(d.X) < 2) return false;
        // Only the two nodes themselves on the way: the jump crosses a gap.
        int hits = Physics2D.RaycastNonAlloc(s, new Vector2(Math.Sign(d.X), 0f), nodeRayHits, Math.Abs(d.X), NodeManager.NodeLayers);
        return hits == 2;
    }

    static bool SegmentBlocked(Vector2 from, Vector2 to)
    {
        var along = to - from;
        float length = along.Length();
        return length > 0f && Physics2D.Raycast(from, along / length, length, Layers.DefaultMask);
    }

    /// <summary>A fall starts at the ledge's corner and must see the landing node.</summary>
    bool FallLinks(NavigationNode from, NavigationNode to, NodeBehaviours kind)
    {
        if (to == from) return false;
        var grid = GetGrid();
        var ledgeCell = grid.WorldToCell(from.Transform.Position);
        if (kind == NodeBehaviours.FallRight) ledgeCell.X += 1;
        var corner = grid.CellToWorld(ledgeCell).XY() + new Vector2(0f, FallCornerLift);
        return !SegmentBlocked(corner, to.Transform.Position.XY());
    }

    /// <summary>The search's neighbour function: every link kind in order, every linked node a child record.</summary>
    public List<AStarNavigationNode> GetNavigableNodesInAStarReadbleFormat(AStarNavigationNode record)
    {
        var children = new List<AStarNavigationNode>();
        var from = record.Target;
        foreach (var kind in NodeBehaviourOrder.All)
        {
            if (kind == NodeBehaviours.Nothing && from.NodeType == NodeBehaviours.Nothing) continue;
            foreach (var node in TestLink(kind, from))
                if (node) children.Add(new AStarNavigationNode(node, GetConnectionTimeEstimate(kind, from, node), record, kind));
        }
        return children;
    }

    /// <summary>A walk costs 1, a jump its rise below JumpHeightMax plus its width, a fall its drop.</summary>
    public float GetConnectionTimeEstimate(NodeBehaviours kind, NavigationNode start, NavigationNode end)
    {
        var s = start.Transform.Position;
        var e = end.Transform.Position;
        if ((kind & NodeBehaviourOrder.Walks) != 0) return 1f;
        if ((kind & NodeBehaviourOrder.Jumps) != 0) return JumpHeightMax - (e.Y - s.Y) + MathF.Abs(e.X - s.X);
        if ((kind & NodeBehaviourOrder.Falls) != 0) return MathF.Abs(e.Y - s.Y);
        return NoLinkCost;
    }

    public void IterateOffsetList(IReadOnlyList<Vector2Int> offsets, Action<NavigationNode> found, Vector3Int start)
    {
        var manager = NodeManager.Instance;
        if (!manager) return;
        foreach (var offset in offsets)
        {
            var node = manager.GetNode(new Vector3Int(start.X + offset.X, start.Y + offset.Y, start.Z), false);
            if (node) found(node);
        }
    }

    /// <summary>Walks a timed offset table: the entries whose cell holds an enabled node.</summary>
    public void IterateOffsetList(IReadOnlyList<PositionTime> offsets, Action<PositionTime> found, Vector3Int start)
    {
        var manager = NodeManager.Instance;
        if (!manager) return;
        foreach (var offset in offsets)
            if (manager.GetNode(new Vector3Int(start.X + offset.Position.X, start.Y + offset.Position.Y, start.Z), false)) found(offset);
    }

    public override List<NavigationNode> FindReachableNodes(NavigationNode node) =>
        throw new NotImplementedException("The path-following character finds its links through TestLink");

    // ---- paths ----

    /// <summary>The move list from the start node to the end node: the start first (type Nothing, time 0); empty without a path.</summary>
    public List<EnumTarget> GetPathToPoint(NavigationNode start, NavigationNode end)
    {
        var goal = end.Transform.Position.XY();
        var heuristics = new List<Func<NavigationNode, float>> { n => DistanceWeight * Vector2.Distance(n.Transform.Position.XY(), goal) };
        var records = AStarNavigationSystem.GenerateAStarPath(NodeManager.Instance, start, end, heuristics, GetNavigableNodesInAStarReadbleFormat);
        var moves = new List<EnumTarget>(records.Count);
        foreach (var r in records) moves.Add(new EnumTarget(r.Target, r.EntryBehavior, (int)MathF.Round(r.TimeValue)));
        return moves;
    }

    /// <summary>From the character's node, or, off the graph, the node nearest to it within reach.</summary>
    public List<EnumTarget> GetPathToPointFromCurrent(NavigationNode end)
    {
        var start = GetCurrentNode() ?? NearestNode();
        return start ? GetPathToPoint(start, end) : new List<EnumTarget>();
    }

    NavigationNode NearestNode()
    {
        var at = Transform.Position;
        NavigationNode nearest = null;
        float best = float.MaxValue;
        foreach (var hit in Physics2D.CircleCastAll(at.XY(), NearestNodeRadius, Vector2.Zero, 0f, NodeManager.NodeLayers))
        {
            float distance = Vector3.Distance(at, hit.Transform.Position);
            if (distance >= best) continue;
            var node = hit.Collider.GetComponent<NavigationNode>();
            if (!node) continue;
            best = distance;
            nearest = node;
        }
        return nearest;
    }

    /// <summary>Picks the path up again at the character's node; false when that node is not on it or is its end.</summary>
    public bool UpdatePathToCurrentNode()
    {
        var node = GetCurrentNode();
        if (MoveList == null || !node) return false;
        int i = MoveList.FindIndex(entry => entry.Next == node);
        if (i < 0 || i == MoveList.Count - 1) return false;
        if (i == _CurrentTargetIndex) return true;
        _CurrentTargetIndex = i + 1;
        nextTarget = MoveList[i + 1];
        CurrentTarget = nextTarget.Value.Next;
        EngageNextNode();
        return true;
    }

    // ---- the run preview ----

    /// <summary>The last cell of the first half of a standard jump's arc whose top meets something solid; none when the arc is free.</summary>
    public Vector3Int? CanIJumpHere(Vector3Int cell, Facing facing)
    {
        var coords = JumpCoords;
        var grid = GetGrid();
        if (!grid) return null;
        float height = GetColliderSize().Y;
        int f = (int)facing;
        Vector3Int? blocked = null;
        for (int i = 0; i < coords.Length && 2 * i <= coords.Length; i++)
        {
            var offset = coords[i];
            var at = new Vector3Int(cell.X + f * offset.X, cell.Y + offset.Y, 0);
            var probe = grid.CellToWorld(at) + new Vector3(f * 0.5f, 0.5f, 0f);
            if (Physics2D.Raycast(probe.XY(), Vector2.UnitY, height, Layers.DefaultMask)) blocked = at;
        }
        return blocked;
    }

    public Vector3Int? CanIJumpHere()
    {
        var grid = GetGrid();
        return grid ? CanIJumpHere(grid.WorldToCell(Transform.Position), FacingNow) : null;
    }

    /// <summary>The standard jump's arc from the start point, mirrored when facing left.</summary>
    public List<Vector3> GetJumpCoordsInWorldSpace(Facing facing, Vector3 start)
    {
        if (JumpVectors == null) SetupJumps();
        var points = new List<Vector3> { start };
        int f = (int)facing;
        foreach (var v in JumpVectors) points.Add(new Vector3(start.X + f * v.X, start.Y + v.Y, start.Z));
        return points;
    }

    /// <summary>Redraws the path indicator with where a straight run would take the character: cell by cell to a wall, a jump or a drop.</summary>
    public void DrawRunPositions()
    {
        var node = GetCurrentNode();
        var manager = NodeManager.Instance;
        if (!node || !manager) return;
        var p = Transform.Position;
        var c = node.GridPosition;
        int f = (int)FacingNow;
        var size = GetColliderSize();
        var points = new List<Vector3>();
        while (true)
        {
            bool ahead = manager.GetNode(new Vector3Int(c.X + f, c.Y, c.Z), false);
            bool wall = Physics2D.BoxCast(p.XY() + new Vector2(0f, size.Y / 2f), size * PreviewWallShare, 0f, new Vector2(f, 0f), PreviewWallReach,
                Layers.DefaultMask | Layers.TriggerableMechanicMask);
            if (ahead)
            {
                points.Add(p);
                c.X += f;
                p.X += f;
                if (wall) break;
                continue;
            }
            if (CanIJumpHere(c, FacingNow).HasValue)
            {
                points.Add(p);
                points.Add(p + new Vector3(f, 0f, 0f));
                break;
            }
            if (!Physics2D.Raycast(p.XY() + new Vector2(f, 0f), -Vector2.UnitY, PreviewDropReach, Layers.DefaultMask))
                points.AddRange(GetJumpCoordsInWorldSpace(FacingNow, p));
            break;
        }
        if (!PathIndicator) return;
        PathIndicator.PositionCount = points.Count;
        PathIndicator.SetPositions(points.ToArray());
    }
}
