/*
 * Gives a villager its role and runs its conversations. DataInitialization must come first: it
 * reads the catalogue row against the save's story step and settles role, chat term, icon and
 * permission to stroll. A use enters through Interaction, which keeps the caller's callback, turns
 * the villager and branches to StoryInteraction or RoleInteraction. These normally speak in the
 * chat bubble, stop the day clock and hand the bubble a close action, which ends the chat, opens a
 * menu or starts the next story sequence. _CanInteract and the selection marks decide when the
 * next use is accepted.
 */
using System.Globalization;
using System.Numerics;
using Common.BroadcastEventSystem;
using CreationTool;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Graphics;
using Engine.Physics;
using Engine.Text;
using Engine.UI;
using Vantor.Managers;
using Vantor.MenuSystem;
using Vantor.MetaSystems;

namespace Vantor.Village
{
    /// <summary>What the avatar can select and use: villagers and scenery spawners.</summary>
    public interface IVillageInteractable
    {
        /// <summary>
        /// The callback tells the caller that the use is over. A villager may run it much later,
        /// after a bubble or a menu closes, and does not run it when the story or a level takes
        /// over.
        /// </summary>
        void Interaction(GameObject target, Action callback);
        float Distance(GameObject other);
        void SetSelectable(bool isSelectable);
        bool CanInteract();
    }

    /// <summary>A drawing request with its texts; offered, though nothing asks for one yet.</summary>
    public class RiraRequest
    {
        public CreationItem creationItem;
        public string RequestText;
        public string ThankyouText;
    }

    /// <summary>
    /// A villager. At set-up it takes one role for the story step from its catalogue row (story carrier,
    /// challenge giver, drawing requester, shopkeeper or barker) and shows it as an icon; used by the
    /// avatar, it turns to it, speaks in its bubble and, when the bubble closes, opens what the role
    /// opens. Its strolling between snapshot points is in VillageNPC.Strolling.cs.
    /// </summary>
    public partial class VillageNPC : Component, IVillageInteractable
    {
        public const float RoleIconLift = 0.2f;          // world units between the picture's top and the role icon
        public const float InteractAgainDelay = 1f;      // seconds of game time before a villager may be used again

        Transform _MyTransform;
        public NPCName Name;
        public Animator animator;
        public VillageChatBox chatBox;
        public SpriteRenderer spriteRenderer;
        public GameObject controllerButtonPrompt;
        public GameObject progressionIndicatorGO;
        public Image indicatorImage;
        public RectTransform arrowTransfom;
        public Sprite ChallengeUnplayedIcon, ChallengePlayedIcon, ChallengeBeatenIcon, StoryQuestIcon, ShopIcon, DrawIcon;
        public RectTransform IconParent;
        public bool StartFacingDown = true;
        public bool StartFacingRight;
        /// <summary>Whether movement turns the animation; set back to true at the end of every frame.</summary>
        public bool AutoUpdateFacing = true;
        public Collider2D Collider { get; private set; }
        /// <summary>
        /// Kept from Interaction until a closing step runs it; a later use overwrites it.
        /// </summary>
        Action _InteractionCompleteCallback;
        /// <summary>
        /// Position at the last motion check; FollowMotion compares against it to tell standing,
        /// walking and jumping apart.
        /// </summary>
        Vector3 _PreviousPosition;
        public float _MoveDeadZone = 0.05f;   // facing axes below this keep their value
        public float _MoveMax = 2f;           // world units in one frame above which a move is a jump, not a walk
        public CreationItem CreationItem;
        /// <summary>
        /// Empty means there is no open level to offer, which is what sends RoleInteraction to the
        /// barks for a villager without a drawing or a shop.
        /// </summary>
        public string Level_Key { get; private set; } = "";
        LevelStatus _LevelStatus;
        string _ChatLocId;
        VillageType _VillageType;
        /// <summary>
        /// Set when the save's step is listed in the row. It takes precedence over the other roles
        /// in Interaction and makes selection drive the day clock.
        /// </summary>
        bool _TriggersStoryProgression;
        bool _highLightArrowEnabled;
        /// <summary>
        /// Cleared while a conversation runs. Stroll reads it too, so a villager that is talking
        /// falls back to idle instead of starting a new leg.
        /// </summary>
        bool _CanInteract;
        bool _IsStore;
        NPCStateMachine _stateMachine;
        /// <summary>
        /// Localisation terms, not texts; RoleInteraction draws one and translates it at the moment
        /// of speaking, so a language change needs no rebuild.
        /// </summary>
        List<string> _Barks;

        public bool TriggersStoryProgression => _TriggersStoryProgression;
        public IReadOnlyList<string> Barks => _Barks;
        public string ChatLocId => _ChatLocId;
        public NPCStateMachine StateMachine => _stateMachine;

        protected override void Awake()
        {
            CanStroll = false;
            Collider = GetComponent<Collider2D>();
            if (chatBox != null) chatBox.SetName(DisplayName());
            // No role is set yet, so this hides the marks without touching the day clock.
            SetSelectable(false);
            _MyTransform = Transform;
            // Asked directly because a villager created during a cinematic has missed the event
            // that announced its start.
            _isInCinematic = GameManager.Instance?.IsCinematicPlaying ?? false;
        }

        /// <summary>
        /// Without this the first frame would compare against a stale position and be taken for a
        /// walk or a jump.
        /// </summary>
        protected override void OnEnable() => _PreviousPosition = Transform.Position;

        protected override void Start()
        {
            if (animator != null)
            {
                // The direction floats use 1 for right and up, -1 for left and down, the same
                // signs that movement and Interaction write later.
                animator.SetFloat("XDir", StartFacingRight ? 1f : -1f);
                animator.SetFloat("YDir", StartFacingDown ? -1f : 1f);
            }
            EventManager.Instance?.Register<CinematicStateChangeEvent>(CinematicStateChange);
            EventManager.Instance?.Register<LanguageChangedEvent>(OnLanguageChanged);
        }

        protected override void OnDestroy()
        {
            EventManager.Instance?.Unregister<CinematicStateChangeEvent>(CinematicStateChange);
            EventManager.Instance?.Unregister<LanguageChangedEvent>(OnLanguageChanged);
        }

        string DisplayName()
        {
            // A nameless villager shows question marks; a named one without a translation falls
            // back to its enum name.
            if (Name == NPCName.None) return "????";
            var name = GameLanguages.Find("NPC/" + Name);
            return string.IsNullOrEmpty(name) ? Name.ToString() : name;
        }

        // ---- role ----

        /// <summary>Takes the villager's role for the current story step; a failure inside ends the set-up where it is.</summary>
        public void DataInitialization(NPCData data, VillageType villageType)
        {
            try { TakeRole(data, villageType); }
            catch (Exception) { }
        }

        /// <summary>
        /// May run again on the same villager, so it first resets what an earlier step left behind.
        /// The order then ranks the roles: story, level or barks, drawing request, shop. Later
        /// steps overwrite the chat term and icon, but none clears the story flag.
        /// </summary>
        void TakeRole(NPCData data, VillageType villageType)
        {
            var save = GameSave.CurrentSave;
            int sequence = save.CurrentSequenceId;
            CanStroll = false;
            _isInCinematic = GameManager.Instance?.IsCinematicPlaying ?? false;
            _interruptedPathIndex = -1;
            _CanInteract = true;
            _AllowedToStroll = true;
            _VillageType = villageType;
            Level_Key = data.Level_Key ?? "";
            _LevelStatus = DataManager.GetLevelStatus(Level_Key);
            CreationItem = null;
            _IsStore = data.Is_Store;
            // Starts with the icon hidden, since the steps below only ever show one; a villager
            // left with barks alone stays without.
            SetRoleIcon(null);
            _TriggersStoryProgression = false;
            _highLightArrowEnabled = true;

            // The two lists run in parallel. With steps "3;7", stars "10;25" and the save at step
            // 7, index 1 matches and 25 stars are required. An empty field splits into one empty
            // string, which matches no step.
            var storySteps = (data.TriggerStoryProgression ?? "").Split(';');
            var storyStars = (data.StoryStarsRequired ?? "").Split(';');
            string current = sequence.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i < storySteps.Length; i++)
            {
                // Compared as text, so an entry with a space or a leading zero does not match. The
                // first match ends the loop, so a repeated step takes its first star count.
                if (storySteps[i] != current) continue;
                // A missing or unreadable star entry counts as 0 rather than failing the set-up.
                int stars = i < storyStars.Length && int.TryParse(storyStars[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
                SetRoleIcon(StoryQuestIcon);
                _TriggersStoryProgression = true;
                VillageManager.Instance.SetTargetObjective(Transform);
                // Held by the village manager, not the villager: StoryInteraction and the star
                // count in the translated texts read it back from there.
                VillageManager.Instance.StarsRequiredForProgression = stars;
                _AllowedToStroll = false;
                break;
            }

            // An unlock step below 1 means the level never opens. With unlock step 5 the villager
            // still barks at step 4 and offers the level from step 5 on.
            bool levelOpen = Level_Key.Length > 0 && data.ChallengeUnlockSequence >= 1 && data.ChallengeUnlockSequence <= sequence;
            if (!levelOpen)
            {
                // The key is dropped so that a level still locked is treated exactly like no level
                // at all.
                Level_Key = "";
                BuildBarks(sequence);
            }
            else if (!_TriggersStoryProgression)
            {
                // Status picks both the line and the icon; any status other than played or beaten
                // is greeted as not yet tried.
                var (suffix, icon) = _LevelStatus switch
                {
                    LevelStatus.Played => ("/Failure", ChallengePlayedIcon),
                    LevelStatus.Beaten => ("/Victory", ChallengeBeatenIcon),
                    _ => ("/PreLevel", ChallengeUnplayedIcon),
                };
                _ChatLocId = "Chat/" + Name + suffix;
                SetRoleIcon(icon);
            }

            TakeDrawingRequest(data, sequence);

            if (data.Is_Store)
            {
                _ChatLocId = "Chat/" + Name + "/Shop";
                SetRoleIcon(ShopIcon);
                _AllowedToStroll = false;
            }

            // Built after the role is settled, and anew at each set-up, so no state carries over
            // from the previous step. Until the first one exists the strolling code works with
            // null.
            _stateMachine = new NPCStateMachine(this);

            if (IconParent != null && spriteRenderer?.Sprite is { } sprite)
            {
                var local = IconParent.Transform.LocalPosition;
                // Pixel height over pixels per unit gives world units: a sprite 64 pixels high at
                // 32 per unit puts the icon at 2 + 0.2 = 2.2. The height is assigned, not added,
                // so repeated set-ups do not push it upwards.
                IconParent.Transform.LocalPosition = new Vector3(local.X, sprite.Rect.Height / sprite.PixelsPerUnit + RoleIconLift, local.Z);
            }
        }

        void BuildBarks(int sequence)
        {
            string age = Const.ChatPeriodForSequence(sequence);
            _Barks = new List<string>();
            for (int n = 1; n <= 3; n++)
            {
                // Numbers 1 to 3 are each looked up on their own, so a gap is allowed: with 1 and
                // 3 translated, the list holds those two.
                string term = "Chat/" + Name + "/Bark/" + age + "_" + n;
                if (!string.IsNullOrEmpty(GameLanguages.Find(term))) _Barks.Add(term);
            }
            // Keeps the list from being empty. This term is not checked here; if it has no text
            // either, TextOr falls back to the generic bark when it is spoken.
            if (_Barks.Count == 0) _Barks.Add("Chat/" + Name + "/Bark");
        }

        /// <summary>A drawing not yet found replaces an open level.</summary>
        void TakeDrawingRequest(NPCData data, int sequence)
        {
            // The request needs a villager without a story role, an item id, a start step of at
            // least 1 that has been reached, and a drawing not found yet.
            if (_TriggersStoryProgression || string.IsNullOrEmpty(data.CreationItem_Id) || data.CreationItem_SequenceId < 1
                || sequence < data.CreationItem_SequenceId || DataManager.HasCreationItemBeenFound(data.CreationItem_Id)) return;
            // With the key gone, the villager turns to barks, not to its level, once CreationItem
            // is cleared, unless it is a shopkeeper.
            Level_Key = "";
            SetRoleIcon(DrawIcon);
            CreationItem = CreationToolManager.Instance.GetCreationItemWithId(data.CreationItem_Id);
            _ChatLocId = "Chat/" + Name + "/CreationBark";
        }

        /// <summary>No sprite switches the role icon off; a sprite shows it.</summary>
        void SetRoleIcon(Sprite icon)
        {
            // Without a sprite the image keeps its old picture and is merely hidden.
            if (icon != null && indicatorImage != null) indicatorImage.Sprite = icon;
            ShowRoleIcon(icon != null);
        }

        void ShowRoleIcon(bool shown)
        {
            if (progressionIndicatorGO != null) progressionIndicatorGO.SetActive(shown);
        }

        /// <summary>
        /// The store flag alone is not enough: OpenShop parses the name as a Stores value, and that
        /// throws for a name the enum lacks. A flagged villager with no such name is handled by its
        /// level or its barks.
        /// </summary>
        bool IsShopkeeper => _IsStore && Enum.GetNames<Stores>().Contains(Name.ToString());

        public bool HasRoleIcon => progressionIndicatorGO != null && progressionIndicatorGO.ActiveSelf;

        // ---- interaction ----

        public void Interaction(GameObject target, Action callback)
        {
            // Does not test _CanInteract itself, so a caller has to ask CanInteract first.
            var game = GameManager.Instance;
            // A tutorial popup holds the player: nothing happens, but the caller is told the use is over
            // (else the avatar would wait on it for good).
            if (game != null && game.TutorialPopupActive)
            {
                callback?.Invoke();
                return;
            }
            _InteractionCompleteCallback = callback;
            GameSave.CurrentSave.LastVillageType = VillageManager.Instance.VillageType;
            if (target == null)
            {
                Log.Error("Interaction target null");
                return;
            }
            // Must come before the talk, or Update would go on moving the villager along its leg
            // while the bubble is open.
            InterruptStroll();

            var d = target.Transform.Position - Transform.Position;
            if (animator != null)
            {
                float dz = _MoveDeadZone;
                // Rounds away from zero to a whole number: an offset of 0.3 gives 1, -0.3 gives -1
                // and 2.4 gives 3. Inside the dead zone the old value stays.
                if (d.X > dz) animator.SetFloat("XDir", MathF.Ceiling(d.X));
                else if (d.X < -dz) animator.SetFloat("XDir", MathF.Floor(d.X));
                // The dead zone is symmetric here, unlike in Face, so a target at the same height
                // leaves the vertical facing as it was.
                if (d.Y > dz) animator.SetFloat("YDir", MathF.Ceiling(d.Y));
                else if (d.Y < -dz) animator.SetFloat("YDir", MathF.Floor(d.Y));
            }
            // -1 when the target stands to the right, 1 when it stands to the left or exactly in
            // line; the bubble is placed by it.
            int side = d.X > 0 ? -1 : 1;

            if (_TriggersStoryProgression) StoryInteraction(side);
            else RoleInteraction(side);
        }

        void RoleInteraction(int side)
        {
            if (_VillageType == VillageType.Village_Zevevedir) AchievementTracker.TalkedToHuman(Name);
            else AchievementTracker.TalkedToZidude(Name);

            Action closeAction;
            // Branch order matters: a drawing request comes first, then barks for a villager with
            // neither level nor shop, then the shop, and the level last. A shopkeeper who also has
            // an open level therefore opens the shop.
            if (CreationItem != null)
            {
                ShowRoleIcon(false);
                _CanInteract = false;
                Speak(TextOr("Chat/GenericBark", store: true), side);
                closeAction = OpenDrawing;
            }
            else if (Level_Key.Length == 0 && !IsShopkeeper)
            {
                // Drawn afresh at each use, which is why the fallback below is not kept as the
                // term.
                _ChatLocId = _Barks is { Count: > 0 } ? _Barks[GameRandom.Range(0, _Barks.Count)] : "Chat/GenericBark";
                Speak(TextOr("Chat/GenericBark", store: false), side);
                DayNightManager.Instance?.SetAllowTimeUpdate(false);
                chatBox?.OpenBox(AfterChat);
                _CanInteract = false;
                return;
            }
            else if (IsShopkeeper)
            {
                _CanInteract = false;
                Speak(TextOr("Chat/GenericBark", store: false), side);
                ShowRoleIcon(false);
                closeAction = OpenShop;
            }
            else
            {
                ShowRoleIcon(false);
                _CanInteract = false;
                Speak(TextOr("Chat/GenericChallenge", store: true), side);
                closeAction = OpenLevelBook;
            }
            // The clock stays stopped through the bubble and the menu behind it; DrawingDone,
            // ShopClosed or BookClosed releases it.
            DayNightManager.Instance?.SetAllowTimeUpdate(false);
            chatBox?.OpenBox(closeAction);
        }

        void StoryInteraction(int side)
        {
            var save = GameSave.CurrentSave;
            // Having exactly the required number is enough: 25 of 25 goes on, 24 of 25 gets the
            // refusal and an ordinary chat ending.
            if (save.PlayerStars < VillageManager.Instance.StarsRequiredForProgression)
            {
                _ChatLocId = "Chat/NotEnoughStars";
                Speak(Translate(_ChatLocId) ?? "", side);
                // Has to follow Speak: deselecting a story villager lets the clock run, so the
                // reverse order would leave it running during the bubble.
                DayNightManager.Instance?.SetAllowTimeUpdate(false);
                chatBox?.OpenBox(AfterChat);
                _CanInteract = false;
                return;
            }
            _ChatLocId = "Chat/" + Name + "/PreCinematic/" + save.CurrentSequenceId.ToString(CultureInfo.InvariantCulture);
            string text = Translate(_ChatLocId);
            DayNightManager.Instance?.SetAllowTimeUpdate(false);
            var avatar = VillageManager.Instance.CurrentPlayer;
            // The avatar's place goes into the save before the sequence can start.
            if (avatar != null) GameSave.SavePlayerVillagePosition(_VillageType, avatar.Transform.Position);
            // With no line to speak there is no bubble to wait for, so the sequence starts at
            // once.
            if (string.IsNullOrEmpty(text))
            {
                SequenceManager.Instance?.PlayNextSequene();
                return;
            }
            _CanInteract = false;
            SetSelectable(false);
            ShowRoleIcon(false);
            chatBox?.SetText(text);
            // The story takes over from here: the interaction's callback is not run.
            chatBox?.OpenBox(() => SequenceManager.Instance?.PlayNextSequene());
        }

        /// <summary>The translation of the role's term, or of the fallback (kept as the term when asked).</summary>
        string TextOr(string fallback, bool store)
        {
            // An empty translation is treated like a missing one; if the fallback is missing too,
            // the bubble gets an empty text, never null.
            string text = Translate(_ChatLocId);
            if (!string.IsNullOrEmpty(text)) return text;
            if (store) _ChatLocId = fallback;
            return Translate(fallback) ?? "";
        }

        /// <summary>A term's text with the village's parameters filled in, or null when the tables lack it.</summary>
        static string Translate(string term)
        {
            var text = GameLanguages.Find(term);
            return text == null ? null : LocalizationService.ApplyParameters(text, VillageTextParameter);
        }

        /// <summary>The stars asked for by the story villager and the player's stars, in digits.</summary>
        static string VillageTextParameter(string name) => name switch
        {
            "STARSREQUIRED" => (VillageManager.Instance?.StarsRequiredForProgression ?? 0).ToString(CultureInfo.InvariantCulture),
            "PLAYERSTARS" => (GameSave.CurrentSave?.PlayerStars ?? 0).ToString(CultureInfo.InvariantCulture),
            _ => null,
        };

        void Speak(string text, int side)
        {
            chatBox?.SetText(text);
            chatBox?.SetChatPosition(side);
            SetSelectable(false);
        }

        // ---- close actions ----

        void AfterChat()
        {
            CompleteInteraction();
            // Comes last because CompleteInteraction selects the villager again, which for a story
            // villager stops the clock.
            DayNightManager.Instance?.SetAllowTimeUpdate(true);
        }

        void OpenDrawing()
        {
            // Controls and HUD go off before the drawing tool opens; DrawingDone, passed along as
            // its callback, turns both back on.
            VillageUI.Instance?.SetControls(false);
            VillageUI.Instance?.SetHUDActive(false);
            MenuManager.Instance?.OpenCreationTool(CreationItem, null, DrawingDone);
        }

        /// <summary>The request stays, so the villager keeps asking until the village is set up again.</summary>
        void DrawingDone()
        {
            VillageUI.Instance?.SetHUDActive(true);
            VillageUI.Instance?.SetControls(true);
            DayNightManager.Instance?.SetAllowTimeUpdate(true);
            ShowRoleIcon(true);
            // Usable again at once, without the delay that CompleteInteraction applies after a
            // plain chat.
            _CanInteract = true;
            SetSelectable(true);
            _InteractionCompleteCallback?.Invoke();
        }

        void OpenLevelBook()
        {
            SoundEvents.Play(VillageSounds.Enter);
            bool opened = MenuManager.Instance != null && MenuManager.Instance.OpenBookMenu(Level_Key, BookClosed, EnterLevel, false);
            // The villager is made ready as soon as the book has been asked for, not when it
            // closes; the caller's callback still waits for BookClosed.
            ShowRoleIcon(true);
            _CanInteract = true;
            SetSelectable(true);
            // A book that could not open (no level row, no template) ends the interaction as a closed book would.
            if (!opened) BookClosed();
        }

        void BookClosed()
        {
            _InteractionCompleteCallback?.Invoke();
            DayNightManager.Instance?.SetAllowTimeUpdate(true);
        }

        void EnterLevel()
        {
            var save = GameSave.CurrentSave;
            // Time of day and position are stored before the level is entered; End is written when
            // there is no day and night manager.
            save.LastDayNightCycle = DayNightManager.Instance?.CurrentDayNightCycle ?? DayNightCycleType.End;
            var avatar = VillageManager.Instance?.CurrentPlayer;
            if (avatar != null) GameSave.SavePlayerVillagePosition(_VillageType, avatar.Transform.Position);
            var level = DataManager.GetLevel(Level_Key);
            if (level == null)
            {
                // A key without a level row ends the interaction like a closed book, so the caller
                // is not left waiting.
                Log.Error("No LevelData Key for scene: " + Level_Key);
                BookClosed();
                return;
            }
            GameManager.Instance?.EnterLevel(level.Scene_Path);
        }

        void OpenShop()
        {
            SoundEvents.Play(VillageSounds.Enter);
            VillageUI.Instance?.SetHUDActive(false);
            MenuManager.Instance?.OpenShopMenu(Enum.Parse<Stores>(Name.ToString()), ShopClosed);
            // Set while the shop is still open, but the arrow stays hidden until ShopClosed, so
            // where selection is required CanInteract still answers no.
            _CanInteract = true;
        }

        void ShopClosed()
        {
            VillageUI.Instance?.SetHUDActive(true);
            _InteractionCompleteCallback?.Invoke();
            DayNightManager.Instance?.SetAllowTimeUpdate(true);
            ShowRoleIcon(true);
            SetSelectable(true);
        }

        public void CompleteInteraction()
        {
            // The villager can be selected at once but used only after InteractAgainDelay: for
            // that second the arrow may show while CanInteract returns false.
            _InteractionCompleteCallback?.Invoke();
            SetSelectable(true);
            Invoke(SetInteractable, InteractAgainDelay);
        }

        void SetInteractable() => _CanInteract = true;

        public void RewardRequestItem(RiraRequest request)
        {
            _InteractionCompleteCallback?.Invoke();
            CreationItem = null;
        }

        public void SetHighLightArrow(bool showArrow)
        {
            // Marks are hidden before the switch goes off. Turning it on shows nothing by itself;
            // the arrow appears at the next SetSelectable(true).
            if (!showArrow) SetSelectable(false);
            _highLightArrowEnabled = showArrow;
        }

        // ---- selection ----

        /// <summary>The day clock stops while the story villager is selected.</summary>
        public void SetSelectable(bool isSelectable)
        {
            if (_TriggersStoryProgression) DayNightManager.Instance?.SetAllowTimeUpdate(!isSelectable);
            bool marks = isSelectable && _highLightArrowEnabled;
            // The button prompt is left out on touch platforms, while the arrow is shown on both
            // kinds.
            if (controllerButtonPrompt != null) controllerButtonPrompt.SetActive(marks && !IsTouchPlatform);
            if (arrowTransfom != null) arrowTransfom.GameObject.SetActive(marks);
        }

        /// <summary>
        /// Without a game manager the answer is false, so the pad rules apply.
        /// </summary>
        static bool IsTouchPlatform => GameManager.Instance?.CurrentPlatform is Platforms.IOS or Platforms.ANDROID;

        /// <summary>On pad platforms a villager must also be selected (its arrow showing) to be used.</summary>
        bool IVillageInteractable.CanInteract() =>
            IsTouchPlatform ? _CanInteract : _CanInteract && arrowTransfom != null && arrowTransfom.GameObject.ActiveInHierarchy;

        public float Distance(GameObject other) => Vector3.Distance(Transform.Position, other.Transform.Position);

        /// <summary>
        /// Looks at the arrow's own switch, whereas CanInteract also needs its parents active;
        /// under an inactive parent a villager can be selected yet not usable.
        /// </summary>
        public bool IsSelected => arrowTransfom != null && arrowTransfom.GameObject.ActiveSelf;

        // ---- bus ----

        void CinematicStateChange(Event e)
        {
            switch (((CinematicStateChangeEvent)e).cinematicState)
            {
                case CinematicState.Playing:
                    SetSelectable(false);
                    // Keeps the marks off even if something selects the villager while the
                    // cinematic plays.
                    _highLightArrowEnabled = false;
                    // Lets FollowMotion animate a villager that the cinematic moves, even one that
                    // cannot stroll.
                    _isInCinematic = true;
                    break;
                case CinematicState.Complete:
                    _highLightArrowEnabled = true;
                    // Clears bools such as "Walking" that the cinematic may have left set.
                    ResetAnimator();
                    _isInCinematic = false;
                    break;
            }
        }

        void OnLanguageChanged(Event e) => chatBox?.SetName(DisplayName());

        public void ResetAnimator()
        {
            if (animator == null) return;
            // Floats keep their values: only the bools can be set as bools.
            foreach (var parameter in animator.Parameters)
                if (parameter.Type == AnimatorControllerParameterType.Bool) animator.SetBool(parameter.Name, false);
        }
    }
}
