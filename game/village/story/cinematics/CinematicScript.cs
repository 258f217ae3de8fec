using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cinema;
using Engine.Graphics;
using Engine.UI;
using Vantor.MenuSystem;
using Vantor.Village;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// Writes one cinematic template: a timeline of moves, villager animations, tints and fades, with speech,
    /// drawing-tool, fade and facing markers. Its actors are the villagers of the scene it plays in, found by
    /// name when the copy wakes; a cinematic for the empty stage brings its own.
    /// </summary>
    public sealed class CinematicScript
    {
        public const int FadeCanvasOrder = 50;    // over the village, under the menus
        public const int SceneryOrder = -10;      // a stage picture stands behind the actors

        readonly string name;
        readonly double seconds;
        readonly GameObject root;
        readonly CinemaDirector director;
        readonly TimelineAsset timeline;
        readonly CinematicCast cast;
        readonly Dictionary<NPCName, Actor> actors = new();
        FadePanelTrack fading;
        NotificationTrack screen;

        sealed class Actor
        {
            public VillageNPC Brought;
            public PositionTweenTrack Moves;
            public NPCAnimationTrack Acting;
            public SpriteColorTrack Tints;
            public NotificationTrack Speech, Facing;
        }

        public CinematicScript(string name, double seconds)
        {
            this.name = name;
            this.seconds = seconds;
            root = new GameObject(name);
            director = root.AddComponent<CinemaDirector>();
            director.PlayOnStart = true;
            director.WrapMode = DirectorWrapMode.None;
            root.AddComponent<PlayableListener>();
            root.AddComponent<FadePanelReceiver>();
            root.AddComponent<CreationToolReciever>();
            cast = root.AddComponent<CinematicCast>();
            timeline = new TimelineAsset(name) { FixedDuration = seconds };
            director.Asset = timeline;
        }

        public IReadOnlyCollection<NPCName> Cast => actors.Keys;

        /// <summary>A villager the stage cinematic brings, standing at a place when it starts.</summary>
        public CinematicScript Brings(NPCName who, Vector2 at)
        {
            var villager = VillagerBuilder.Build(who, root.Transform);
            villager.Transform.LocalPosition = new Vector3(at, 0f);
            actors[who] = new Actor { Brought = villager };
            return this;
        }

        /// <summary>A picture the stage cinematic brings, standing behind its actors.</summary>
        public CinematicScript Shows(string what, Sprite picture, Vector2 at)
        {
            var go = new GameObject(what);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(at, 0f);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.Sprite = picture;
            renderer.SortingOrder = SceneryOrder;
            return this;
        }

        /// <summary>The cinematic's own full-screen colour going from one colour to another.</summary>
        public CinematicScript Fade(double at, double length, Color from, Color to)
        {
            if (fading == null)
            {
                fading = timeline.CreateTrack<FadePanelTrack>("Fade");
                director.SetGenericBinding(fading, FadeImage());
            }
            var clip = fading.CreateClip<FadePanelClip>(at, length);
            clip.template.StartColor = from;
            clip.template.EndColor = to;
            return this;
        }

        public CinematicScript FadeIn(double at, double length) => Fade(at, length, Color.Black, Color.Clear);

        public CinematicScript FadeOut(double at, double length) => Fade(at, length, Color.Clear, Color.Black);

        /// <summary>A walk to a point, with the walking animation while it lasts.</summary>
        public CinematicScript Walk(NPCName who, double at, double length, Vector2 to)
        {
            var actor = Of(who);
            actor.Moves ??= Track<PositionTweenTrack>(who, CinematicCast.Moves);
            actor.Moves.CreateClip<PositionTweenClip>(at, length).template.EndPosition = to;
            return Act(who, at, length, NPCAnimationName.Walking);
        }

        public CinematicScript Act(NPCName who, double at, double length, NPCAnimationName animation)
        {
            var actor = Of(who);
            actor.Acting ??= Track<NPCAnimationTrack>(who, CinematicCast.Acting);
            actor.Acting.CreateClip<NPCAnimationClip>(at, length).template.AnimationName = animation;
            return this;
        }

        /// <summary>The villager's picture (and its shadow) tinted from one colour to another.</summary>
        public CinematicScript Tint(NPCName who, double at, double length, Color from, Color to)
        {
            var actor = Of(who);
            actor.Tints ??= Track<SpriteColorTrack>(who, CinematicCast.Tints);
            var clip = actor.Tints.CreateClip<SpriteColorClip>(at, length).template;
            clip.MainSprite = true;
            clip.MainStartColor = from;
            clip.MainFinishColor = to;
            return this;
        }

        /// <summary>A line in the villager's bubble; the cinematic waits until the bubble is closed.</summary>
        public CinematicScript Say(NPCName who, double at, string term, NPCAnimationName animation = NPCAnimationName.None)
        {
            var actor = Of(who);
            actor.Speech ??= Track<NotificationTrack>(who, CinematicCast.Speech);
            var marker = actor.Speech.CreateMarker<ChatboxMarker>(at);
            marker.ChatTextId = term;
            marker.AnimationToPlay = animation;
            return this;
        }

        public CinematicScript Face(NPCName who, double at, NPCAnimationFacingMarker.FacingDirection direction)
        {
            var actor = Of(who);
            actor.Facing ??= Track<NotificationTrack>(who, CinematicCast.Facing);
            actor.Facing.CreateMarker<NPCAnimationFacingMarker>(at).Direction = direction;
            return this;
        }

        /// <summary>The game's own fade panel, in or out, while the cinematic goes on.</summary>
        public CinematicScript ScreenFade(double at, bool fadeIn, float length)
        {
            var marker = Screen().CreateMarker<FadePanelMarker>(at);
            marker.FadeIn = fadeIn;
            marker.FadeTime = length;
            return this;
        }

        /// <summary>The drawing tool opens on the hero; the cinematic waits until it closes.</summary>
        public CinematicScript DrawHero(double at)
        {
            Screen().CreateMarker<CreationToolMarker>(at);
            return this;
        }

        public GameObject Build() => root;

        public override string ToString() => $"cinematic \"{name}\" ({seconds} s)";

        Actor Of(NPCName who)
        {
            if (!actors.TryGetValue(who, out var actor)) actors[who] = actor = new Actor();
            return actor;
        }

        NotificationTrack Screen()
        {
            if (screen != null) return screen;
            screen = timeline.CreateTrack<NotificationTrack>("Screen");
            director.SetGenericBinding(screen, root);
            return screen;
        }

        /// <summary>A track of the actor's, bound now to a brought villager, or when the copy wakes to the scene's.</summary>
        T Track<T>(NPCName who, string part) where T : TrackAsset, new()
        {
            var track = timeline.CreateTrack<T>(who + " " + part);
            var brought = actors[who].Brought;
            if (brought != null) director.SetGenericBinding(track, CinematicCast.Bind(brought, part));
            else cast.Add(timeline.Tracks.Count - 1, who, part);
            return track;
        }

        Image FadeImage()
        {
            var canvasObject = new GameObject("Fade Canvas");
            canvasObject.Transform.SetParent(root.Transform, false);
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>().SortingOrder = FadeCanvasOrder;
            canvasObject.AddComponent<CanvasScaler>();
            var panel = MenuLayout.Rect("Fade", canvasObject.Transform, Vector2.Zero, Vector2.Zero);
            MenuLayout.Stretch(panel);
            var image = panel.GameObject.AddComponent<Image>();
            image.Color = Color.Clear;
            image.RaycastTarget = false;
            return image;
        }
    }

    /// <summary>
    /// Binds a cinematic copy's villager tracks to the villagers of the scene it plays in, by name, when the
    /// copy wakes (before its director starts). A villager the scene lacks is logged and its tracks stay unbound.
    /// </summary>
    public class CinematicCast : Component
    {
        public class Role
        {
            public int TrackIndex;
            public NPCName Villager;
            public string Part = "";
        }

        public const string Moves = "Moves", Acting = "Acting", Tints = "Tints", Speech = "Speech", Facing = "Facing";

        public List<Role> Roles = new();

        public void Add(int trackIndex, NPCName villager, string part) =>
            Roles.Add(new Role { TrackIndex = trackIndex, Villager = villager, Part = part });

        protected override void Awake()
        {
            var director = GetComponent<CinemaDirector>();
            var tracks = director?.Asset?.Tracks;
            if (tracks == null || Roles.Count == 0) return;
            var villagers = FindObjectsOfType<VillageNPC>(true).Where(v => !v.Transform.IsChildOf(Transform)).ToList();
            foreach (var role in Roles)
            {
                var villager = villagers.FirstOrDefault(v => v.Name == role.Villager);
                if (villager == null)
                {
                    Log.Error($"Cinematic {GameObject.Name} finds no villager {role.Villager} in the scene");
                    continue;
                }
                director.SetGenericBinding(tracks[role.TrackIndex], Bind(villager, role.Part));
            }
        }

        /// <summary>What a villager's track of a part drives; its body takes facing markers once it is bound to them.</summary>
        public static object Bind(VillageNPC villager, string part)
        {
            switch (part)
            {
                case Moves: return villager.Transform;
                case Acting: return villager.animator;
                case Tints: return villager.spriteRenderer;
                case Facing:
                    if (villager.animator.GetComponent<NPCAnimationFacingReceiver>() == null)
                        villager.animator.GameObject.AddComponent<NPCAnimationFacingReceiver>();
                    return villager.animator.GameObject;
                default: return villager.GameObject;
            }
        }
    }
}
