/*
 * Builds the objects of the village in code and wires their components to each other; what they do
 * afterwards lies in those components. Most builders take a parent and a position local to it, and
 * return the main component so that the caller can go on setting it up. The Sprite helper makes
 * the pictures, with sorting orders chosen to fit together across the builders. The village camera
 * has to exist before the interior is built, because both doorways hold a reference to it. The
 * only state the class itself keeps is the avatar's animator controller.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Vantor.MenuSystem;

namespace Vantor.Village
{
    /// <summary>
    /// What the avatar walks among, built in code for both village scenes: the avatar with its zone,
    /// cast area and night lights; fruit; placed coins and a star shard; bushes that throw pick-ups;
    /// houses with windows lit at night; one interior reached through a doorway pair, with its own
    /// camera and path grid; and the story zones with their day, night and star badges.
    /// </summary>
    public static class VillageWorldBuilder
    {
        public const float AvatarSpeed = 4f;                 // world units a second
        public const float AvatarTurning = 6f;               // facing value a second: a full turn in a third of a second
        public const float WalkStepSeconds = 0.3f;           // one step of the walk: a bob and a footstep
        public const float OverlapRadius = 1.6f;             // world units around the avatar where interactables are selected
        /// <summary>
        /// Higher than the 0 given to the room's camera, so the village view wins until a doorway
        /// changes the priorities.
        /// </summary>
        public const int VillageCameraPriority = 10;
        /// <summary>
        /// Serves both as the room's local position and as the world position of its camera, so the
        /// two line up only while the room's parent sits unscaled at the world origin.
        /// </summary>
        public static readonly Vector3 InteriorOrigin = new(0f, -40f, 0f);   // the room lies far below the village
        public static readonly Vector2 InteriorSize = new(12f, 7f);
        /// <summary>
        /// World size of one canvas unit: dividing a world distance by it gives the number an
        /// AnchoredPosition needs.
        /// </summary>
        const float CanvasUnit = VillagerBuilder.CanvasUnit;

        /// <summary>
        /// Built on first use and then shared by every avatar, so a change made to it at run time
        /// shows on all of them.
        /// </summary>
        static AnimatorController avatarController;

        // ---- the avatar ----

        public static VillagePlayerController Avatar(Material material)
        {
            // Only the root gets the Player tag. VillageStoryTrigger tests the tag on the object
            // whose collider came in, so the wide interaction circle on the untagged child does
            // not start a story step from a distance.
            var root = new GameObject("Avatar") { Tag = Tags.Player, Layer = Layers.PlayerNumber };
            root.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.4f);

            // The picture sits on a child because the walk clip writes the local height of the
            // animator's object. Animating the root instead would move the collider and fight with
            // the avatar's own movement.
            var body = new GameObject("Body");
            body.Transform.SetParent(root.Transform, false);
            var picture = body.AddComponent<SpriteRenderer>();
            picture.Sprite = VillagePictures.Avatar;
            picture.Material = material;
            var animator = body.AddComponent<Animator>();
            animator.Controller = AvatarController;
            body.AddComponent<VillageSkeletonEvents>();
            Sprite("Shadow", body.Transform, VillagePictures.Shadow, Vector3.Zero, -1);

            var zone = new GameObject("Interaction Zone");
            zone.Transform.SetParent(root.Transform, false);
            var circle = zone.AddComponent<CircleCollider2D>();
            circle.Radius = OverlapRadius;
            circle.IsTrigger = true;
            var overlap = zone.AddComponent<MechanicOverlap>();
            // Bush and Pickup put their objects on these two layers, and Fruit sets no layer.
            // Something new that the avatar should be able to select needs one of the two.
            overlap.LayerMaskTarget = Layers.NPCMask | Layers.CollectiblesMask;
            overlap.DetectionCollisionShape = circle;

            var cast = new GameObject("Cast Area");
            cast.Transform.SetParent(root.Transform, false);
            var area = cast.AddComponent<BoxCollider2D>();
            area.Size = new Vector2(2.4f, 1.6f);
            area.Offset = new Vector2(0f, 0.6f);
            area.IsTrigger = true;
            area.Enabled = false;   // swept by the avatar's own cast only

            var avatar = root.AddComponent<VillagePlayerController>();
            avatar.MyAnimator = animator;
            avatar.TriggerOverlapZone = overlap;
            avatar.TriggerCastArea = area;
            avatar.MoveSpeed = AvatarSpeed;
            avatar.TurningSpeed = AvatarTurning;
            // Order -2 puts this light under the avatar's shadow at -1, while the cone's order of
            // 3 lays it over the picture.
            avatar.groundSpotLight = Sprite("Ground Spotlight", root.Transform, VillagePictures.GroundSpotLight, new Vector3(0f, 0.05f, 0f), -2);
            avatar.coneSpotLight = Sprite("Cone Spotlight", root.Transform, VillagePictures.ConeSpotLight, Vector3.Zero, 3);
            return avatar;
        }

        /// <summary>"Walking" bobs the picture; each step raises FootstepSFX.</summary>
        public static AnimatorController AvatarController => avatarController ??= BuildAvatarController();

        static AnimatorController BuildAvatarController()
        {
            var c = new AnimatorController("Avatar");
            // Both transitions below spell this name again, and the code that drives the animator
            // has to use it too; a rename must reach all of them.
            c.AddParameter("Walking", AnimatorControllerParameterType.Bool);
            var layer = c.BaseLayer;
            var idle = layer.AddState("Idle");
            // The bob climbs to 0.08 at 0.15 s and is back at 0 by 0.3 s. Starting and ending at
            // the same height lets the clip loop without a jump.
            var bob = AnimationCurve.Linear(0, 0f, WalkStepSeconds / 2, 0.08f);
            bob.AddKey(WalkStepSeconds, 0f);
            // The footstep is raised half way through the step, at 0.15 s, which is the top of the
            // bob. Since nameof supplies the event's name, renaming the method cannot leave a
            // stale string behind.
            var walk = layer.AddState("Walk", new AnimationClip("Walk", loop: true)
                .SetCurve<Transform>("", "LocalPosition.Y", bob)
                .AddEvent(WalkStepSeconds / 2, nameof(VillageSkeletonEvents.FootstepSFX)));
            layer.DefaultState = idle;
            idle.AddTransition(walk).If("Walking");
            walk.AddTransition(idle).IfNot("Walking");
            return c;
        }

        /// <summary>The village's own camera, following the avatar; rooms have their own.</summary>
        public static VirtualCamera FollowCamera(Transform avatar, float size)
        {
            var go = new GameObject("Village Virtual Camera");
            var vc = go.AddComponent<VirtualCamera>();
            vc.Follow = avatar;
            vc.OrthographicSize = size;
            vc.Priority = VillageCameraPriority;
            vc.DeadZone = new Vector2(0.1f, 0.1f);
            vc.Damping = new Vector2(0.3f, 0.3f);
            return vc;
        }

        // ---- fruit and pick-ups ----

        public static FruitPickup Fruit(Transform parent, Vector3 at)
        {
            var go = new GameObject("Fruit");
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.5f, 0.5f);
            // Half the box's height, so the box stands on the object's position and covers heights
            // 0 to 0.5 instead of reaching below the ground point. Pick-ups and bushes use the
            // same rule.
            box.Offset = new Vector2(0f, 0.25f);
            box.IsTrigger = true;
            var fruit = go.AddComponent<FruitPickup>();
            fruit._SpriteRenderer = Sprite("Picture", go.Transform, VillagePictures.Fruit, Vector3.Zero, 0);
            fruit._ShadowSprite = Sprite("Shadow", go.Transform, VillagePictures.Shadow, Vector3.Zero, -1);
            fruit._Sfx = SpawnerCollectible.ITEM_COLLECT_ITEM;
            return fruit;
        }

        /// <summary>A placed pick-up; a coin picks its size when the village sets it up.</summary>
        public static SpawnerCollectible Pickup(Transform parent, Vector3 at, CollectibleType type, int sequenceToSpawn = 0, string id = "")
        {
            // The name comes from the type, so a SmallCoin is called "SmallCoin Pickup".
            var go = new GameObject(type + " Pickup") { Layer = Layers.CollectiblesNumber };
            // The bush template is made with no parent and stays a root object; its local position
            // is then its world position.
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.5f, 0.5f);
            box.Offset = new Vector2(0f, 0.25f);
            box.IsTrigger = true;
            var pickup = go.AddComponent<SpawnerCollectible>();
            pickup.Type = type;
            pickup.CollectibleId = id;
            pickup.SequenceToSpawn = sequenceToSpawn;
            // No picture is chosen here. The coin sizes and the star shard are all handed over
            // below, and the component has them at hand whichever type it was given.
            pickup._SpriteRenderer = Sprite("Picture", go.Transform, null, Vector3.Zero, 0);
            pickup._ShadowSprite = Sprite("Shadow", go.Transform, VillagePictures.Shadow, Vector3.Zero, -1);
            pickup.smallCoin = VillagePictures.SmallCoin;
            pickup.mediumCoin = VillagePictures.MediumCoin;
            pickup.largeCoin = VillagePictures.LargeCoin;
            pickup.StarShardSprite = VillagePictures.StarShard;
            return pickup;
        }

        /// <summary>A bush that throws out what the village drew for it, in an arc to one side.</summary>
        public static ScenerarySpawner Bush(Transform parent, Vector3 at, GameObject pickupTemplate)
        {
            var go = new GameObject("Bush") { Layer = Layers.NPCNumber };
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(1.6f, 0.9f);
            // This box is not made a trigger, unlike those of fruit and pick-ups, so the bush is
            // solid and the avatar has to walk round it.
            box.Offset = new Vector2(0f, 0.45f);
            Sprite("Picture", go.Transform, VillagePictures.Bush, Vector3.Zero, 0);
            var spawner = go.AddComponent<ScenerarySpawner>();
            spawner.SpawnedGOPrefab = pickupTemplate;
            spawner.XCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            // X runs evenly from 0 to 1 while Y goes up to 1 at half time and down again.
            // Multiplied by the 1.4 and 1.2 below, that is 0.7 across and 1.2 up half way, then
            // 1.4 across and 0 up at the end.
            var arc = AnimationCurve.Linear(0f, 0f, 0.5f, 1f);
            arc.AddKey(1f, 0f);
            spawner.YCurve = arc;
            spawner.XMultiplier = 1.4f;
            spawner.YMultiplier = 1.2f;
            spawner._Sfx = VillageSounds.BushRustle;
            var prompt = VillagerBuilder.WorldCanvas("Prompt", go.Transform, new Vector2(60, 60));
            // Puts the prompt 1.2 world units above the bush's foot; the division is needed
            // because the anchor counts in canvas units.
            prompt.AnchoredPosition = new Vector2(0f, 1.2f / CanvasUnit);
            var face = MenuLayout.Panel("Button Prompt", prompt.Transform, Vector2.Zero, new Vector2(48, 48), Color.White);
            face.Sprite = VillagePictures.ButtonPrompt;
            // The prompt is only a picture, so it must not catch pointer presses meant for what
            // lies behind it.
            face.RaycastTarget = false;
            spawner.interactButtonCanvas = prompt.GetComponent<Canvas>();
            prompt.GameObject.SetActive(false);
            return spawner;
        }

        /// <summary>
        /// Key under which RegisterBushPickup stores its factory; code that loads the template has
        /// to ask for this same path.
        /// </summary>
        public const string BushPickupPath = "Prefabs/Village/Bush Pickup";

        /// <summary>The template a bush copies, a prefab outside the scene so the village does not count it among its pick-ups.</summary>
        public static void RegisterBushPickup() =>
            Resources.RegisterPrefab(BushPickupPath, () => Pickup(null, Vector3.Zero, CollectibleType.SmallCoin).GameObject);

        // ---- buildings ----

        /// <summary>A building whose windows light up at night; its base stands in the way of the avatar.</summary>
        public static VillageBuilding House(Transform parent, VillageLayout.Building layout, Material material)
        {
            // The sprite and the window positions come from the same call, made for this type and
            // size, so the glows added below land on the painted windows.
            var picture = VillagePictures.Building(layout.Type, layout.Size);
            var house = Sprite(layout.Type.ToString(), parent, picture.Sprite, new Vector3(layout.Foot, 0f), 0);
            house.Material = material;
            house.GameObject.Layer = Layers.EnvironmentNumber;
            // The box is 1 unit high however tall the house is, centred on the foot. It blocks
            // only the base, which leaves the avatar free to pass behind the upper part of the
            // picture.
            house.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(layout.Size.X * VillageLayout.ColliderShare, 1f);
            var building = house.GameObject.AddComponent<VillageBuilding>();
            building.BuildingType = layout.Type;
            foreach (var window in picture.Windows)
            {
                var glow = Sprite("Window Light", house.Transform, VillagePictures.WindowGlow, new Vector3(window, 0f), 1);
                // Every glow starts dark whatever the hour, and nightEffects is the list through
                // which the building can reach it. A glow left out of the list would stay dark.
                glow.GameObject.SetActive(false);
                building.nightEffects.Add(glow.GameObject);
            }
            return building;
        }

        /// <summary>A hedge round the village that the avatar cannot pass.</summary>
        public static void Fence(Transform parent, Rect bounds, Material material)
        {
            const float thickness = 0.6f;
            // The strips lie just outside the bounds, with their inner edges on them. For bounds
            // at 0, 0 of 20 by 10, the bottom strip is centred at 10, -0.3 and measures 21.2 by
            // 0.6, while the left one is centred at -0.3, 5 and measures 0.6 by 10. The extra two
            // thicknesses on the top and bottom strips close the corners.
            var centre = new Vector2(bounds.X + bounds.Width / 2f, bounds.Y + bounds.Height / 2f);
            foreach (var (at, size) in new[]
            {
                (new Vector2(centre.X, bounds.Y - thickness / 2f), new Vector2(bounds.Width + 2 * thickness, thickness)),
                (new Vector2(centre.X, bounds.Y + bounds.Height + thickness / 2f), new Vector2(bounds.Width + 2 * thickness, thickness)),
                (new Vector2(bounds.X - thickness / 2f, centre.Y), new Vector2(thickness, bounds.Height)),
                (new Vector2(bounds.X + bounds.Width + thickness / 2f, centre.Y), new Vector2(thickness, bounds.Height)),
            })
            {
                var hedge = Sprite("Hedge", parent, VillagePictures.White, new Vector3(at, 0f), -60);
                hedge.Color = new Color(0.25f, 0.45f, 0.25f);
                hedge.Material = material;
                hedge.Transform.LocalScale = new Vector3(size, 1f);
                hedge.GameObject.Layer = Layers.EnvironmentNumber;
                // The scale set above already stretches this unit box to the strip. Giving it the
                // strip's size as well would apply the size twice, making a 21.2 wide strip about
                // 449 wide. The room's walls and table follow the same rule.
                hedge.GameObject.AddComponent<BoxCollider2D>().Size = Vector2.One;
            }
        }

        // ---- the interior ----

        /// <summary>
        /// A room far below the village with its camera, reached through a doorway beside the first house
        /// and left through a doorway in the room; the two cameras swap priorities as the avatar passes.
        /// </summary>
        public static VillageInterior Interior(Transform parent, Vector3 door, VirtualCamera villageCamera, Material floor, Material props)
        {
            var room = new GameObject("Interior");
            room.Transform.SetParent(parent, false);
            room.Transform.LocalPosition = InteriorOrigin;
            var interior = room.AddComponent<VillageInterior>();
            // The room is layered as floor -90, walls -80 and table -70, all beneath the avatar's
            // lowest order of -2, so the avatar is drawn over the furniture.
            var boards = Sprite("Floor", room.Transform, VillagePictures.White, Vector3.Zero, -90);
            boards.Color = new Color(0.62f, 0.46f, 0.32f);
            boards.Material = floor;
            boards.Transform.LocalScale = new Vector3(InteriorSize.X, InteriorSize.Y, 1f);
            // Each wall is centred on the floor's edge, so half of its 0.4 thickness reaches
            // inward. Of the 12 by 7 floor, 11.6 by 6.6 is left to walk on.
            foreach (var (pos, size) in new[]
            {
                (new Vector2(0f, InteriorSize.Y / 2f), new Vector2(InteriorSize.X, 0.4f)),
                (new Vector2(0f, -InteriorSize.Y / 2f), new Vector2(InteriorSize.X, 0.4f)),
                (new Vector2(-InteriorSize.X / 2f, 0f), new Vector2(0.4f, InteriorSize.Y)),
                (new Vector2(InteriorSize.X / 2f, 0f), new Vector2(0.4f, InteriorSize.Y)),
            })
            {
                var wall = Sprite("Wall", room.Transform, VillagePictures.White, new Vector3(pos, 0f), -80);
                wall.Color = new Color(0.4f, 0.28f, 0.2f);
                wall.Material = props;
                wall.Transform.LocalScale = new Vector3(size, 1f);
                wall.GameObject.Layer = Layers.EnvironmentNumber;
                wall.GameObject.AddComponent<BoxCollider2D>().Size = Vector2.One;
            }
            var table = Sprite("Table", room.Transform, VillagePictures.White, new Vector3(2.5f, 1f, 0f), -70);
            table.Color = new Color(0.5f, 0.34f, 0.22f);
            table.Material = props;
            table.Transform.LocalScale = new Vector3(1.6f, 0.8f, 1f);
            table.GameObject.Layer = Layers.EnvironmentNumber;
            table.GameObject.AddComponent<BoxCollider2D>().Size = Vector2.One;

            // It gets no Follow target and no parent, so the view stands still over the middle of
            // the room while the avatar moves.
            var roomCamera = new GameObject("Interior Virtual Camera").AddComponent<VirtualCamera>();
            roomCamera.Transform.Position = InteriorOrigin + new Vector3(0f, 0f, -10f);
            // Orthographic size is half the height of the view: 7 / 2 + 0.5 gives 4, so 8 units
            // are visible and half a unit shows beyond the floor at top and bottom.
            roomCamera.OrthographicSize = InteriorSize.Y / 2f + 0.5f;
            roomCamera.Priority = 0;
            interior.VirtualCamera = roomCamera;

            // The spawn point is at height -2.1 in the room, and the way out covers -3.3 to -2.8.
            // The avatar's box reaches down to -2.3, so it arrives clear of the doorway and is not
            // sent straight back.
            var spawn = Point("Spawn", room.Transform, new Vector3(0f, -InteriorSize.Y / 2f + 1.4f, 0f));
            interior.playerSpawnPosition = spawn;
            // Placed under the village's parent, not the room's, and 1.4 below the entrance for
            // the same reason: an avatar coming out must not land on the doorway in.
            var outside = Point("Outside Spawn", parent, door + new Vector3(0f, -1.4f, 0f));
            // The two doorways mirror each other: each names the camera on its own side first,
            // then the camera and the arrival point on the other side. Mixing up one pair would
            // leave the wrong view showing after a passage.
            Doorway("Door In", parent, door, villageCamera, roomCamera, spawn);
            Doorway("Door Out", room.Transform, new Vector3(0f, -InteriorSize.Y / 2f + 0.45f, 0f), roomCamera, villageCamera, outside);

            var grid = room.AddComponent<VillagePathGrid>();
            grid.pointDistributionSize = new Vector2(0.5f, 0.5f);
            // 11.2 by 6.2, which is 0.4 less each way than the space between the walls and so
            // keeps the grid off them.
            grid.size = new Rect(InteriorOrigin.X, InteriorOrigin.Y, InteriorSize.X - 0.8f, InteriorSize.Y - 0.8f);
            // The walls and the table are on the environment layer. New furniture has to go there
            // too, or this mask will not cover it.
            grid.destroyNodeMask = Layers.EnvironmentMask;
            grid.obstacleMask = Layers.NPCMask;
            interior.pathGrid = grid;
            interior.exitTrigger = room.AddComponent<VillageTransitionTrigger>();
            return interior;
        }

        /// <summary>
        /// Here from is the camera of the side the doorway stands on, to is the camera it leads to,
        /// and target marks where the avatar comes out. The position is local to the parent, so the
        /// same helper serves the village and the room.
        /// </summary>
        static VillageInternalTransitionTrigger Doorway(string name, Transform parent, Vector3 at, VirtualCamera from, VirtualCamera to, Transform target)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var box = go.AddComponent<BoxCollider2D>();
            // The mat's scale below repeats these numbers, and the two should change together.
            // Here the scale sits on a child, so the collider carries its real size itself.
            box.Size = new Vector2(0.9f, 0.5f);
            box.IsTrigger = true;
            var mat = Sprite("Mat", go.Transform, VillagePictures.White, Vector3.Zero, -95);
            mat.Color = new Color(0.55f, 0.3f, 0.25f);
            mat.Transform.LocalScale = new Vector3(0.9f, 0.5f, 1f);
            var trigger = go.AddComponent<VillageInternalTransitionTrigger>();
            trigger.CurrentRoomVC = from;
            trigger.TargetRoomVC = to;
            trigger.TargetSpawnLocation = target;
            trigger.IsActive = true;
            return trigger;
        }

        // ---- story zones ----

        public static VillageStoryTrigger StoryZone(Transform parent, Vector3 at, int sequence, bool atSpecificTime, DayNightCycleType time, int stars)
        {
            // Whether the zone is live is not settled here. VillageStoryTrigger registers for the
            // snapshot event in its Start, so the zone has to be built before the snapshot loads
            // in order to take its state from it.
            var go = new GameObject("Story Zone " + sequence);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var circle = go.AddComponent<CircleCollider2D>();
            circle.Radius = 0.6f;
            circle.IsTrigger = true;
            Sprite("Ring", go.Transform, VillagePictures.StoryZone, Vector3.Zero, -50);
            var zone = go.AddComponent<VillageStoryTrigger>();
            zone.SequenceNumber = sequence;
            zone.AtSpecificTime = atSpecificTime;
            zone.TimeCycle = time;
            zone.StarsRequired = stars;
            // Without a collider the zone can never go live: ColliderOn is then false, and
            // _isActive is copied from it.
            zone._Collider = circle;
            // The day and night badges share one place because the trigger shows at most one of
            // them, picked by TimeCycle.
            zone.DayGO = Badge("Day Badge", go.Transform, VillagePictures.ZoneDayBadge, new Vector3(-0.45f, 1.1f, 0f));
            zone.NightGO = Badge("Night Badge", go.Transform, VillagePictures.ZoneNightBadge, new Vector3(-0.45f, 1.1f, 0f));
            var starBadge = VillagerBuilder.WorldCanvas("Stars", go.Transform, new Vector2(160, 90));
            // Sits 0.45 to the right, opposite the time badge at 0.45 to the left, so a zone that
            // needs both an hour and stars can show the two side by side.
            starBadge.AnchoredPosition = new Vector2(0.45f / CanvasUnit, 0.8f / CanvasUnit);
            var star = MenuLayout.Panel("Star", starBadge.Transform, new Vector2(-35, 0), new Vector2(80, 80), Color.White);
            star.Sprite = VillagePictures.ZoneStarBadge;
            star.RaycastTarget = false;
            // The label gets its number when the snapshot loads, and only if the zone asks for
            // more than 0 stars.
            zone.starText = MenuLayout.Label("Count", starBadge.Transform, new Vector2(40, 0), new Vector2(70, 80), 60f);
            zone.starText.Color = Palette.Gold;
            zone.StarsParent = starBadge.GameObject;
            // The badges stay hidden until the snapshot handler picks the ones to show, so no zone
            // displays a condition before the save is known.
            foreach (var badge in new[] { zone.DayGO, zone.NightGO, zone.StarsParent }) badge.SetActive(false);
            return zone;
        }

        /// <summary>
        /// Order 10 keeps a badge above the avatar and its cone light at 3, so it can still be read
        /// when the avatar stands in front.
        /// </summary>
        static GameObject Badge(string name, Transform parent, Sprite sprite, Vector3 at) => Sprite(name, parent, sprite, at, 10).GameObject;

        // ---- helpers ----

        static Transform Point(string name, Transform parent, Vector3 at)
        {
            // A bare marker without a picture or collider. Callers keep its transform, not a
            // copied position, so the point moves along with its parent.
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            return go.Transform;
        }

        /// <summary>
        /// The position is local, so it follows the parent's place and scale. Material, colour,
        /// layer and scale are left at their defaults; a caller that needs others sets them on the
        /// returned renderer.
        /// </summary>
        static SpriteRenderer Sprite(string name, Transform parent, Sprite sprite, Vector3 at, int order)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = at;
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.SortingOrder = order;
            return renderer;
        }
    }
}
