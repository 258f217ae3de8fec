using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tiles;
using Vantor.Navigation;

namespace Vantor.Level
{
    /// <summary>
    /// One section of a level, played on its own: its rectangle (from its position to its position plus
    /// <see cref="LevelSize"/>) is the level box of every toy in it, the limit of placement and the basis
    /// of the camera bounds. Everything of the section sits under it; each time the level loads it, it
    /// finds its start, its designer-placed toys, its grid, background and exit, and totals its coins.
    /// </summary>
    public class LevelSection : Component
    {
        public const string DefaultExitPath = "LevelExit";

        public string SectionName;
        /// <summary>Width and height of the section's rectangle, world units, from its position (its lower-left corner).</summary>
        public Vector2Int LevelSize = new(26, 16);
        public SpriteMask SpriteMask;
        public Transform CameraStartLocation { get; private set; }
        public Transform PlayerStartLocation { get; private set; }
        public Grid SectionGrid { get; private set; }
        public Parallax ParallaxBackground { get; private set; }
        public LevelExitNode LevelExitNode { get; private set; }
        RawLevelSection _rawSectionData;
        public List<EntityScript> ExistingEntities = new();
        public int CoinTotalCount { get; private set; }
        /// <summary>Shown when the section's intro is passed; none for most sections.</summary>
        public TutorialScriptableObject TutorialSequence;

        /// <summary>The section's catalogue row; a blank one (999 s, a Score goal) when the level gave none.</summary>
        public RawLevelSection RawSectionData
        {
            get
            {
                if (_rawSectionData == null)
                {
                    Log.Error("No raw level section created, using a blank one");
                    _rawSectionData = new RawLevelSection { Time_Limit_Seconds = 999f, Goal_Type = nameof(LevelGoalType.Score) };
                }
                return _rawSectionData;
            }
            set => _rawSectionData = value;
        }

        /// <summary>Coin units of a collectible: what a section totals and what the level credits when one is taken.</summary>
        public static int CoinUnits(CollectibleType type) => type switch
        {
            CollectibleType.Coin or CollectibleType.SmallCoin => Const.COIN_AMOUNT_SMALL,
            CollectibleType.MediumCoin => Const.COIN_AMOUNT_MEDIUM,
            CollectibleType.LargeCoin => Const.COIN_AMOUNT_LARGE,
            _ => 0,
        };

        public void InitializeLevelSection()
        {
            var start = GetComponentInChildren<PlayerStartPosition>(true);
            if (start == null) Log.Error("No player start position found.");
            PlayerStartLocation = start ? start.Transform : null;
            CameraStartLocation = PlayerStartLocation;

            ExistingEntities = GetComponentsInChildren<EntityScript>();
            foreach (var entity in ExistingEntities) entity.PlacedByDesigner = true;

            SectionGrid = GetComponentInChildren<Grid>(true);
            if (SectionGrid == null) Log.Error("No section grid found.");
            ParallaxBackground = GetComponentInChildren<Parallax>();
            if (ParallaxBackground == null) Log.Error("No Parallax detected.");

            LevelExitNode = GetComponentInChildren<LevelExitNode>();
            if (LevelExitNode == null) CreateDefaultExit();

            if (ParallaxBackground) ParallaxBackground.Initialize(this);
            SetLevelBounds();
            InitializeCollectibles();
        }

        /// <summary>A section without an exit gets the default one at its player start; it stays, so the next load finds it.</summary>
        void CreateDefaultExit()
        {
            var template = Resources.Load<GameObject>(DefaultExitPath);
            if (template == null)
            {
                Log.Error($"Section {Name} has no exit and the template \"{DefaultExitPath}\" does not exist");
                return;
            }
            var at = PlayerStartLocation ? PlayerStartLocation.Position : Transform.Position;
            var exit = Instantiate(template, at, Quaternion.Identity, Transform);
            LevelExitNode = exit.GetComponentInChildren<LevelExitNode>();
        }

        /// <summary>The mask covers the section's rectangle, centred in it.</summary>
        public void SetLevelBounds()
        {
            if (!SpriteMask)
            {
                Log.Error("Need to connect sprite mask on level section: " + GameObject.Name);
                return;
            }
            SpriteMask.Transform.LocalScale = new Vector3(LevelSize.X, LevelSize.Y, 0f);
            SpriteMask.Transform.LocalPosition = new Vector3(LevelSize.X * 0.5f, LevelSize.Y * 0.5f, 0f);
        }

        public void InitializeCollectibles()
        {
            int total = 0;
            foreach (var collectible in GetComponentsInChildren<Collectible>()) total += CoinUnits(collectible.CollectibleType);
            CoinTotalCount = total;
        }

        protected override void OnDestroy() => TutorialSequence = null;
    }

    /// <summary>The hero's start in a section; its facing is a designer note that nothing reads.</summary>
    public class PlayerStartPosition : Component
    {
        public Facing InitialFacing = Facing.right;
    }

    /// <summary>A marker of where the pan camera could start; the section does not look for it.</summary>
    public class PanCameraStartPosition : Component { }

    /// <summary>
    /// The level rectangle a designer sees while building a level: its collider's single path is the
    /// rectangle of <see cref="LevelSize"/> from the object's origin. It has no part in the running game.
    /// </summary>
    public class LevelConfiner : Component
    {
        public bool DisplayLevelSize = true;
        public Vector2 LevelSize = new(40, 16);
        public Engine.Physics.PolygonCollider2D _Collider;

        /// <summary>The editor calls this whenever the settings change.</summary>
        public void OnValidate()
        {
            if (!_Collider) _Collider = GetComponent<Engine.Physics.PolygonCollider2D>() ?? GameObject.AddComponent<Engine.Physics.PolygonCollider2D>();
            _Collider.Points = new[] { Vector2.Zero, new Vector2(LevelSize.X, 0f), LevelSize, new Vector2(0f, LevelSize.Y) };
        }
    }

    /// <summary>A tile that shows a picture and places a template in its cell.</summary>
    public class SceneObjectTile : TileBase
    {
        public Sprite m_Sprite;
        public GameObject m_Prefab;

        public override void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData)
        {
            tileData.Sprite = m_Sprite;
            tileData.GameObject = m_Prefab;
        }
    }
}
