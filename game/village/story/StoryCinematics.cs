using System.Numerics;
using Engine;
using Vantor.Village;
using Turn = NPCAnimationFacingMarker.FacingDirection;

namespace Vantor.MetaSystems
{
    /// <summary>
    /// The story's cinematic templates, each under "Cinematics/&lt;name&gt;" with its own music bank
    /// "Cinematic_&lt;name without spaces&gt;". Village cinematics move the villagers of the village they play
    /// in; the opening on the empty stage brings its own storyteller.
    /// </summary>
    public static class StoryCinematics
    {
        public const string PathPrefix = "Cinematics/";
        public const string GreetingTerm = "STORY/WALK/Greeting";

        // Where the speakers walk to: either side of the avatar's own place at the village's centre (world units).
        static readonly Vector2 LeftOfHero = new(-1.6f, -0.4f), RightOfHero = new(1.6f, -0.4f);
        static readonly Color StormTint = new(0.45f, 0.5f, 0.68f), StarGlow = new(1f, 0.93f, 0.55f);

        const double WalkSeconds = 2.5, PauseSeconds = 0.6, FadeSeconds = 1;

        /// <summary>Two villagers walk up to the hero one after the other and each says a line.</summary>
        sealed record Duet(string Name, VillageType Village, NPCName First, string FirstLine, NPCAnimationName FirstMood,
            NPCName Second, string SecondLine, NPCAnimationName SecondMood);

        static readonly Duet[] Duets =
        {
            new("Broken Gate", VillageType.Village_Deredezed, NPCName.Senes, "STORY/GATE/1", NPCAnimationName.Thinking, NPCName.Senes, "STORY/GATE/2", NPCAnimationName.Sad),
            new("Night Lights", VillageType.Village_Deredezed, NPCName.Zalua, "STORY/NIGHT/1", NPCAnimationName.Suprised, NPCName.Zalua, "STORY/NIGHT/2", NPCAnimationName.Happy),
            new("Wishing Star", VillageType.Village_Deredezed, NPCName.Senes, "STORY/STAR/1", NPCAnimationName.Celebrate, NPCName.Zalua, "STORY/STAR/2", NPCAnimationName.Happy),
            new("Rumours", VillageType.Village_Deredezed, NPCName.Zalua, "STORY/RUMOURS/1", NPCAnimationName.Thinking, NPCName.Senes, "STORY/RUMOURS/2", NPCAnimationName.Suprised),
            new("The Plan", VillageType.Village_Deredezed, NPCName.Zalua, "STORY/PLAN/1", NPCAnimationName.Thinking, NPCName.Zalua, "STORY/PLAN/2", NPCAnimationName.Happy),
            new("Gate Opens", VillageType.Village_Deredezed, NPCName.Senes, "STORY/OPEN/1", NPCAnimationName.Celebrate, NPCName.Zalua, "STORY/OPEN/2", NPCAnimationName.Happy),
            new("Zevevedir", VillageType.Village_Zevevedir, NPCName.Ponuxo, "STORY/ARRIVAL/1", NPCAnimationName.Suprised, NPCName.Voker, "STORY/ARRIVAL/2", NPCAnimationName.Greeting),
            new("Letters", VillageType.Village_Deredezed, NPCName.Zalua, "STORY/LETTERS/1", NPCAnimationName.Thinking, NPCName.Zalua, "STORY/LETTERS/2", NPCAnimationName.Happy),
            new("Festival", VillageType.Village_Deredezed, NPCName.Senes, "STORY/FESTIVAL/1", NPCAnimationName.Happy, NPCName.Zalua, "STORY/FESTIVAL/2", NPCAnimationName.Celebrate),
            new("Night Market", VillageType.Village_Zevevedir, NPCName.Voker, "STORY/MARKET/1", NPCAnimationName.Happy, NPCName.Ponuxo, "STORY/MARKET/2", NPCAnimationName.Greeting),
            new("River", VillageType.Village_Zevevedir, NPCName.Voker, "STORY/RIVER/1", NPCAnimationName.Sad, NPCName.Ponuxo, "STORY/RIVER/2", NPCAnimationName.Happy),
            new("Two Villages", VillageType.Village_Deredezed, NPCName.Zalua, "STORY/TOGETHER/1", NPCAnimationName.Happy, NPCName.Senes, "STORY/TOGETHER/2", NPCAnimationName.Celebrate),
            new("Workshop", VillageType.Village_Zevevedir, NPCName.Voker, "STORY/WORKSHOP/1", NPCAnimationName.Thinking, NPCName.Ponuxo, "STORY/WORKSHOP/2", NPCAnimationName.Suprised),
            new("Gathering", VillageType.Village_Deredezed, NPCName.Zalua, "STORY/GATHERING/1", NPCAnimationName.Greeting, NPCName.Senes, "STORY/GATHERING/2", NPCAnimationName.Celebrate),
            new("Bridge Built", VillageType.Village_Zevevedir, NPCName.Voker, "STORY/BRIDGE/1", NPCAnimationName.Celebrate, NPCName.Ponuxo, "STORY/BRIDGE/2", NPCAnimationName.Celebrate),
        };

        /// <summary>Every cinematic: its name, the village it plays in (none for the stage) and how it is written.</summary>
        public static IEnumerable<(string name, VillageType? village, Func<CinematicScript> write)> All()
        {
            yield return ("Opening", null, Opening);
            yield return ("Welcome", VillageType.Village_Deredezed, Welcome);
            yield return ("Storm", VillageType.Village_Deredezed, Storm);
            yield return ("Falling Star", VillageType.Village_Deredezed, FallingStar);
            yield return ("Ending", VillageType.Village_Deredezed, Ending);
            foreach (var duet in Duets) yield return (duet.Name, duet.Village, () => TwoSpeakers(duet));
        }

        public static void Register()
        {
            foreach (var (name, _, write) in All()) Resources.RegisterPrefab(PathPrefix + name, () => write().Build());
        }

        /// <summary>The music bank of a cinematic, named after it.</summary>
        public static string MusicBank(string cinematic) => "Cinematic_" + cinematic.Replace(" ", "", StringComparison.Ordinal);

        // ---- the cinematics ----

        /// <summary>
        /// On the empty stage the storyteller walks in out of the dark, looks at the hero's empty page and waits.
        /// It ends without fading out: the drawing tool opens over the stage, and a fade left black would cover its canvas.
        /// </summary>
        static CinematicScript Opening() => new CinematicScript("Opening", 7)
            .Shows("Hero Page", StoryPictures.HeroPage, new Vector2(1.6f, -1.4f))
            .Brings(NPCName.Zalua, new Vector2(-6f, -1f))
            .FadeIn(0, 1.5)
            .Walk(NPCName.Zalua, 1, 3, new Vector2(-1.5f, -1f))
            .Face(NPCName.Zalua, 4.2, Turn.BottomRight)
            .Act(NPCName.Zalua, 4.3, 1.5, NPCAnimationName.Thinking)
            .Act(NPCName.Zalua, 5.8, 0.8, NPCAnimationName.Greeting);

        static CinematicScript Welcome() => new CinematicScript("Welcome", 6)
            .FadeIn(0, FadeSeconds)
            .Walk(NPCName.Zalua, 0.5, WalkSeconds, LeftOfHero)
            .Face(NPCName.Zalua, 3.1, Turn.BottomRight)
            .Say(NPCName.Zalua, 3.3, GreetingTerm, NPCAnimationName.Greeting)
            .Say(NPCName.Zalua, 3.5, "STORY/WELCOME/1", NPCAnimationName.Happy)
            .FadeOut(5, FadeSeconds);

        /// <summary>The village darkens under the storm while the two shout; the tint lifts as they go in.</summary>
        static CinematicScript Storm() => new CinematicScript("Storm", 9)
            .FadeIn(0, FadeSeconds)
            .Tint(NPCName.Senes, 0.5, 2, Color.White, StormTint)
            .Tint(NPCName.Zalua, 0.5, 2, Color.White, StormTint)
            .Walk(NPCName.Senes, 0.5, WalkSeconds, RightOfHero)
            .Face(NPCName.Senes, 3.1, Turn.BottomLeft)
            .Say(NPCName.Senes, 3.2, "STORY/STORM/1", NPCAnimationName.Angry)
            .Walk(NPCName.Zalua, 3.4, WalkSeconds, LeftOfHero)
            .Say(NPCName.Zalua, 6, "STORY/STORM/2", NPCAnimationName.Suprised)
            .Tint(NPCName.Senes, 6.2, 1.5, StormTint, Color.White)
            .Tint(NPCName.Zalua, 6.2, 1.5, StormTint, Color.White)
            .FadeOut(8, FadeSeconds);

        /// <summary>A star's light flashes over the night village and Senes glows in it.</summary>
        static CinematicScript FallingStar() => new CinematicScript("Falling Star", 8)
            .FadeIn(0, FadeSeconds)
            .Fade(1.2, 0.6, Color.Clear, new Color(StarGlow.R, StarGlow.G, StarGlow.B, 0.6f))
            .Fade(1.8, 0.8, new Color(StarGlow.R, StarGlow.G, StarGlow.B, 0.6f), Color.Clear)
            .Tint(NPCName.Senes, 1.2, 1.4, StarGlow, Color.White)
            .Walk(NPCName.Senes, 1, WalkSeconds, RightOfHero)
            .Say(NPCName.Senes, 3.6, "STORY/FALLING/1", NPCAnimationName.Suprised)
            .Walk(NPCName.Zalua, 3.8, 2, LeftOfHero)
            .Say(NPCName.Zalua, 5.9, "STORY/FALLING/2", NPCAnimationName.Angry)
            .FadeOut(7, FadeSeconds);

        /// <summary>Both speakers come to the hero, the village celebrates, and the screen fades to the closing lines.</summary>
        static CinematicScript Ending() => new CinematicScript("Ending", 11)
            .FadeIn(0, 1.5)
            .Walk(NPCName.Zalua, 0.5, WalkSeconds, LeftOfHero)
            .Walk(NPCName.Senes, 0.8, WalkSeconds, RightOfHero)
            .Face(NPCName.Zalua, 3.2, Turn.BottomRight)
            .Face(NPCName.Senes, 3.4, Turn.BottomLeft)
            .Say(NPCName.Zalua, 3.6, "STORY/ENDING/1", NPCAnimationName.Happy)
            .Say(NPCName.Senes, 3.8, "STORY/ENDING/2", NPCAnimationName.Celebrate)
            .Say(NPCName.Zalua, 4, "STORY/ENDING/3", NPCAnimationName.Greeting)
            .Act(NPCName.Zalua, 4.2, 4, NPCAnimationName.Celebrate)
            .Act(NPCName.Senes, 4.2, 4, NPCAnimationName.Celebrate)
            .FadeOut(9, 2);

        static CinematicScript TwoSpeakers(Duet duet)
        {
            bool alone = duet.First == duet.Second;
            var script = new CinematicScript(duet.Name, alone ? 6.5 : 9)
                .FadeIn(0, FadeSeconds)
                .Walk(duet.First, 0.5, WalkSeconds, alone ? LeftOfHero : RightOfHero)
                .Face(duet.First, 0.5 + WalkSeconds + PauseSeconds / 2, alone ? Turn.BottomRight : Turn.BottomLeft)
                .Say(duet.First, 0.5 + WalkSeconds + PauseSeconds, duet.FirstLine, duet.FirstMood);
            double second = 0.5 + WalkSeconds + PauseSeconds + 0.2;
            if (!alone)
            {
                script.Walk(duet.Second, second, WalkSeconds, LeftOfHero)
                    .Face(duet.Second, second + WalkSeconds + PauseSeconds / 2, Turn.BottomRight);
                second += WalkSeconds + PauseSeconds;
            }
            return script.Say(duet.Second, second, duet.SecondLine, duet.SecondMood)
                .FadeOut(alone ? 5.5 : 8, FadeSeconds);
        }
    }
}
