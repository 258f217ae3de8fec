using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Tiles;
using Vantor.Level;

namespace Vantor.Navigation
{
    /// <summary>A local goal or a picnic placed on the "Navigation" layer of a section's map.</summary>
    public class NavigationGoal : Component
    {
        public bool Picnic;
    }

    /// <summary>
    /// The navigation graph of a section with a "Navigation" map layer, built each time the section is
    /// loaded (on the first step after it is switched on, once its terrain's colliders are in the world)
    /// and torn down when it is switched off: the grid over the section's rectangle, one node per cell that
    /// is free of the default layer and stands on it, the map's goals and picnics, every node set up and
    /// linked to its walk neighbours, so a node that moves tells them. Plain markers show only with ShowGraph.
    /// </summary>
    public class NavigationNetwork : Component
    {
        public const string MapLayerName = "Navigation";
        public const string ShowGraphProperty = "ShowGraph";
        public const string NodesRootName = "Navigation Nodes";
        const float CellProbeShare = 0.9f;   // of a cell: what the probe for a solid cell covers

        public bool ShowGraph;
        public LevelSection Section;

        Transform nodesRoot;
        bool pending;

        public Transform NodesRoot => nodesRoot;

        protected override void OnEnable() => pending = true;

        protected override void FixedUpdate() => BuildIfPending();

        protected override void Update() => BuildIfPending();

        protected override void OnDisable()
        {
            pending = false;
            TearDown();
        }

        void BuildIfPending()
        {
            if (pending) Build();
        }

        /// <summary>Builds the graph now (the loaded section's terrain must be in the world).</summary>
        public void Build()
        {
            pending = false;
            TearDown();
            var section = Section ? Section : GetComponent<LevelSection>();
            var grid = GetComponentInChildren<Grid>();
            if (!section || !grid)
            {
                Log.Error($"The navigation of {GameObject.Name} needs its section and the section's grid");
                return;
            }
            var manager = NodeManager.Instance ? NodeManager.Instance : CreateManager();
            var origin = grid.WorldToCell(section.Transform.Position);
            manager.Initialize(new Vector2Int(origin.X, origin.Y), section.LevelSize);
            manager.NodeGrid = grid;

            var root = new GameObject(NodesRootName);
            root.SetActive(false);
            root.Transform.SetParent(Transform, false);
            nodesRoot = root.Transform;
            var nodes = new List<NavigationNode>();
            Physics2D.SyncTransforms();
            // Up each column, a cell is walkable when it is free and the one below is solid: one probe a cell.
            for (int column = 0; column < section.LevelSize.X; column++)
            {
                bool solidBelow = Solid(grid, new Vector3Int(origin.X + column, origin.Y - 1, 0));
                for (int row = 0; row < section.LevelSize.Y; row++)
                {
                    var cell = new Vector3Int(origin.X + column, origin.Y + row, 0);
                    bool solid = Solid(grid, cell);
                    if (!solid && solidBelow) nodes.Add(NavigationPictures.NewNode(grid.GetCellCenterWorld(cell), nodesRoot));
                    solidBelow = solid;
                }
            }
            ConvertGoals(grid, nodes);
            root.SetActive(true);

            foreach (var node in nodes) node.Setup(grid);
            manager.SetupNetwork(grid);
            foreach (var node in nodes) LinkWalkNeighbours(manager, node);
            if (!ShowGraph)
                foreach (var node in nodes)
                    if (!node.IsLocalGoal()) node.DisableRender();
            manager.IsReady = true;
        }

        NodeManager CreateManager()
        {
            var go = new GameObject("Node Manager");
            SceneManager.MoveGameObjectToScene(go, GameObject.Scene);
            return go.AddComponent<NodeManager>();
        }

        static bool Solid(Grid grid, Vector3Int cell) =>
            Physics2D.OverlapBox(grid.GetCellCenterWorld(cell).XY(), grid.CellSize * CellProbeShare, 0f, Layers.DefaultMask);

        /// <summary>The node in each goal's cell becomes a local goal (a flag) or a picnic.</summary>
        void ConvertGoals(Grid grid, List<NavigationNode> nodes)
        {
            foreach (var goal in GetComponentsInChildren<NavigationGoal>(true))
            {
                var cell = grid.WorldToCell(goal.Transform.Position);
                var node = nodes.Find(n => grid.WorldToCell(n.Transform.Position) == cell);
                if (!node)
                {
                    Log.Error($"The {(goal.Picnic ? "picnic" : "local goal")} {goal.GameObject.Name} of {GameObject.Name} is on no walkable cell");
                    continue;
                }
                if (goal.Picnic)
                {
                    node.LocalGoalSprite = NavigationPictures.Picnic;
                    node.PutPicnic();
                }
                else node.ConvertToLocalGoal();
            }
        }

        static void LinkWalkNeighbours(NodeManager manager, NavigationNode node)
        {
            var c = node.GridPosition;
            var left = manager.GetNode(new Vector3Int(c.X - 1, c.Y, c.Z), false);
            var right = manager.GetNode(new Vector3Int(c.X + 1, c.Y, c.Z), false);
            if (left) node.AddReference(left);
            if (right) node.AddReference(right);
        }

        void TearDown()
        {
            if (!nodesRoot) return;
            var manager = NodeManager.Instance;
            if (manager)
            {
                manager.IsReady = false;
                manager.Initialize(manager._CameraSizeOffset, new Vector2Int(0, 0));
            }
            Destroy(nodesRoot.GameObject);
            nodesRoot = null;
        }
    }

    /// <summary>The pictures of the navigation graph, painted in code: a node's dot, a goal's flag, a picnic's basket on its blanket.</summary>
    public static class NavigationPictures
    {
        public const int MarkerOrder = 2;      // over the terrain, under the toys
        const int Pixels = 32;                 // per world unit

        static Sprite node, flag, picnic;

        public static Sprite Node => node ??= Paint("Navigation Node", t =>
        {
            ShapePainter.Fill(t, Shape.Circle(16, 16, 6), Palette.Ink);
            ShapePainter.Fill(t, Shape.Circle(16, 16, 4.5f), Palette.Paper);
        }, new Vector2(0.5f, 0.5f));

        public static Sprite Flag => flag ??= Paint("Local Goal Flag", t =>
        {
            ShapePainter.Fill(t, Shape.Box(9, 2, 12, 30, 1), Palette.Ink);
            ShapePainter.Fill(t, Shape.Polygon(new Vector2(12, 29), new Vector2(27, 24), new Vector2(12, 18)), new Color32(226, 64, 64, 255));
            ShapePainter.Stroke(t, Shape.Polygon(new Vector2(12, 29), new Vector2(27, 24), new Vector2(12, 18)), 1.5f, Palette.Ink);
        }, new Vector2(0.5f, 0.5f));

        public static Sprite Picnic => picnic ??= Paint("Picnic", t =>
        {
            var cloth = new Color32(230, 70, 70, 255);
            ShapePainter.Fill(t, Shape.Box(1, 1, 31, 6, 1), cloth);
            for (int x = 4; x < 31; x += 8) ShapePainter.Fill(t, Shape.Box(x, 1, x + 4, 6), Palette.Paper);
            ShapePainter.Fill(t, Shape.Box(8, 6, 24, 16, 2), Palette.Gold);
            ShapePainter.Stroke(t, Shape.Box(8, 6, 24, 16, 2), 1.5f, Palette.Ink);
            ShapePainter.Stroke(t, Shape.Ellipse(16, 16, 6, 6).Intersect(Shape.Box(8, 16, 24, 24)), 2f, Palette.Ink);
        }, new Vector2(0.5f, 0.5f));

        static Sprite Paint(string name, Action<Texture2D> paint, Vector2 pivot)
        {
            var t = ShapePainter.NewPicture(Pixels, Pixels, name);
            paint(t);
            t.Apply();
            return Sprite.Create(t, new Rect(0, 0, Pixels, Pixels), pivot, Pixels);
        }

        /// <summary>A node object at the point: its marker, a cell-sized collider on the node layer and the node, asleep under the parent until it wakes.</summary>
        public static NavigationNode NewNode(Vector3 at, Transform parent)
        {
            var go = new GameObject("Node") { Layer = Layers.NodeTriggerNumber };
            go.Transform.SetParent(parent, false);
            go.Transform.Position = at;
            var marker = go.AddComponent<SpriteRenderer>();
            marker.Sprite = Node;
            marker.SortingOrder = MarkerOrder;
            go.AddComponent<BoxCollider2D>().Size = Vector2.One;
            var n = go.AddComponent<NavigationNode>();
            n.NavigationNodeSprite = Node;
            n.LocalGoalSprite = Flag;
            return n;
        }
    }
}
