/*
 * Decides when a zone of a section has been reached and reports it through the event bus. Entering
 * build mode recounts the possible targets and switches the zone off; entering play mode only
 * switches it on, so the totals of the last reset still hold. From then on contacts raise or lower
 * _count, which is compared with _countPossible, or not at all when MustGetALL is off, to set
 * IsTriggered. The static half paints the picture's sprites once, shares them between triggers and
 * hangs the pieces under a trigger, which Start then sizes by width and height.
 */
using System.Numerics;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Vantor.Level;
using Vantor.Managers;

/// <summary>What a level trigger counts.</summary>
public enum TriggerType { Player = 0, Zidude = 1, Enemy = 2 }

/// <summary>
/// A zone of a section that counts the hero, the protected character or chosen enemies entering it in
/// play, and announces every count change and its completion. Its origin is the zone's lower-left
/// corner; its picture is a highlight over the zone and a rope between two posts along its floor.
/// </summary>
public class LevelTrigger : Component, ITriggerEnter2D, ITriggerExit2D
{
    public LevelSection _CurrentLevelSection;
    public string TriggerId;
    /// <summary>
    /// Once the zone is complete, exits are ignored until the next reset, so the count and colour
    /// stay as they are.
    /// </summary>
    public bool StayTriggered;
    public TriggerType ToTarget;
    public bool isActive;
    public bool IsTriggered { get; private set; }
    /// <summary>
    /// Flags, matched if any one is shared; zero means no category filter. EntityInList combines it
    /// with Mechanic_Id_Target.
    /// </summary>
    public EntityCategoryType categories;
    public SpriteRenderer HiglightImage;
    public Color UnTriggeredColor = new(0.55f, 0.75f, 1f, 0.25f);
    public int width = 1, height = 1;             // world units of the zone's picture
    public Color TriggeredColor = new(0.45f, 0.9f, 0.45f, 0.35f);
    public string Mechanic_Id_Target;
    public MechanicOverlap TriggerableArea;
    public Transform PivotParent;
    public SpriteRenderer ImageToTarget;
    public bool DontScaleMiddle;
    /// <summary>
    /// When false, a single matching entrant completes the zone whatever the totals, and a single
    /// matching exit undoes it unless StayTriggered holds it.
    /// </summary>
    public bool MustGetALL;
    public int _count;
    int _countPossible;
    public List<GameObject> BarToys = new();
    public bool DoGrabToy;
    public Dictionary<TriggerType, Sprite> SpritesToGetHere = new();
    public SpriteRenderer stretch;
    public GameObject left, right;

    public int CountPossible => _countPossible;

    protected override void Start()
    {
        EventManager.Instance?.Register<LevelManagerStateChange>(LevelStateChanged);
        _CurrentLevelSection = GetComponentInParent<LevelSection>();
        // Replaces the list, so toys added before Start are dropped; fill it afterwards and before
        // the reset that counts them.
        BarToys = new List<GameObject>();
        ShowColor(UnTriggeredColor);
        LayOutPicture();
        if (TriggerableArea)
        {
            // Contacts of a separate overlap area run through the same handlers as contacts
            // reported to this component, so both follow the same rules.
            TriggerableArea.HandleTriggerEnter += OnTriggerEnter2D;
            TriggerableArea.HandleTriggerExit += OnTriggerExit2D;
        }
        isActive = false;
    }

    protected override void OnDestroy() => EventManager.Instance?.Unregister<LevelManagerStateChange>(LevelStateChanged);

    /// <summary>
    /// Positions are local to the Picture object, which AddPicture puts 0.5 to the right of the
    /// origin. With a width of 4 the right post goes to 3.5, so its right edge lies at 4, the
    /// zone's end; the rope is 4 long and centred at 1.5, which is 2 from the origin, the middle of
    /// the zone.
    /// </summary>
    void LayOutPicture()
    {
        // The highlight sprite is one unit square with its pivot in the lower-left corner, so this
        // scale makes it cover exactly width by height.
        if (PivotParent) PivotParent.LocalScale = new Vector3(width, height, 0f);
        if (right)
        {
            var p = right.Transform.LocalPosition;
            right.Transform.LocalPosition = new Vector3(width - 0.5f, p.Y, p.Z);
        }
        if (!stretch) return;
        var s = stretch.Transform.LocalPosition;
        // The middle piece keeps its own size here and is only moved towards the centre.
        if (DontScaleMiddle)
        {
            stretch.Transform.LocalPosition = new Vector3(width * 0.5f - 0.25f, s.Y, s.Z);
            return;
        }
        stretch.DrawMode = SpriteDrawMode.Tiled;
        stretch.Size = new Vector2(width, stretch.Size.Y);
        stretch.Transform.LocalPosition = new Vector3(width * 0.5f - 0.5f, s.Y, s.Z);
    }

    void ShowColor(Color color)
    {
        if (HiglightImage) HiglightImage.Color = color;
    }

    /// <summary>
    /// States other than play and build mode leave the zone untouched.
    /// </summary>
    public void LevelStateChanged(Event e)
    {
        if (e is not LevelManagerStateChange change) return;
        if (change.NewState == LevelManager.StateMachineState.PlayMode) PlayModeStartEvent();
        else if (change.NewState == LevelManager.StateMachineState.BuildMode) BuildModeStartEvent();
    }

    public void BuildModeStartEvent() => ResetZone();

    public void PlayModeStartEvent() => isActive = true;

    /// <summary>Inactive and uncounted; the possible targets are the section's designer-placed entities and the bar's toys that match.</summary>
    public void ResetZone()
    {
        ShowColor(UnTriggeredColor);
        IsTriggered = false;
        _count = 0;
        _countPossible = 0;
        isActive = false;
        // Only the entity filter decides what is counted here; ToTarget plays no part. Entities
        // that were not placed by the designer are skipped, and toys from the bar are added by the
        // loop below.
        if (_CurrentLevelSection)
            foreach (var entity in _CurrentLevelSection.GetComponentsInChildren<EntityScript>())
                if (entity.PlacedByDesigner && EntityInList(entity)) _countPossible++;
        foreach (var toy in BarToys ?? new List<GameObject>())
        {
            // Null entries and toys without an EntityScript are passed over.
            var entity = toy ? toy.GetComponent<EntityScript>() : null;
            if (entity && EntityInList(entity)) _countPossible++;
        }
    }

    /// <summary>The enemy filter: a shared category, the targeted toy id, or no filter at all.</summary>
    public bool EntityInList(EntityScript entity)
    {
        // The exit handler relies on this: it passes on the result of EntityOf without checking
        // it.
        if (!entity) return false;
        if ((entity.EntityTags & categories) != 0) return true;
        if (!string.IsNullOrEmpty(Mechanic_Id_Target) && Mechanic_Id_Target == entity.MechanicID) return true;
        // An entity that matched nothing passes only if neither filter is set. With just a toy id
        // set, for example, a toy with another id is refused here although categories is zero.
        return categories == 0 && string.IsNullOrEmpty(Mechanic_Id_Target);
    }

    /// <summary>Half the zone's width right of the trigger's origin: where captured targets are put.</summary>
    public Vector3 GetNextAvaialblePos()
    {
        var p = Transform.Position;
        return new Vector3(p.X + width * 0.5f, p.Y, p.Z);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // After completion further entrants are neither counted nor captured, until an exit or a
        // reset clears IsTriggered.
        if (!isActive || IsTriggered || !other) return;
        switch (ToTarget)
        {
            case TriggerType.Player:
                if (other.CompareTag(Tags.Player)) IncrementCount(other.GameObject);
                break;
            case TriggerType.Zidude:
                if (!other.CompareTag(Tags.NPC) || EntityScript.EntityOf(other) is not { } npc) return;
                // Counted first, so the events are fired before the character is captured and
                // moved to the middle of the zone.
                IncrementCount(other.GameObject);
                npc.CaptureMode();
                npc.Transform.Position = GetNextAvaialblePos();
                break;
            case TriggerType.Enemy:
                if (!other.CompareTag(Tags.Enemy) || EntityScript.EntityOf(other) is not { } enemy || !EntityInList(enemy)) return;
                IncrementCount(other.GameObject);
                if (DoGrabToy)
                {
                    enemy.Transform.Position = GetNextAvaialblePos();
                    enemy.CaptureMode();
                }
                break;
        }
    }

    /// <summary>
    /// Uses the same tests as the entry handler, so that whatever could raise the count can lower
    /// it again.
    /// </summary>
    public void OnTriggerExit2D(Collider2D other)
    {
        if (!isActive || (StayTriggered && IsTriggered) || !other) return;
        bool matches = ToTarget switch
        {
            TriggerType.Player => other.CompareTag(Tags.Player),
            TriggerType.Zidude => other.CompareTag(Tags.NPC) && EntityScript.EntityOf(other),
            TriggerType.Enemy => other.CompareTag(Tags.Enemy) && EntityInList(EntityScript.EntityOf(other)),
            _ => false,
        };
        if (matches) DecrementCount(other.GameObject);
    }

    void IncrementCount(GameObject entered)
    {
        _count++;
        var bus = EventManager.Instance;
        bus?.Fire(new LevelTriggerIncremented(TriggerId, entered));
        // With MustGetALL and 3 possible targets, the first two entrants only fire the increment
        // event and the third also completes the zone. With 0 possible targets the first entrant
        // completes it, since 1 >= 0.
        if (_count >= _countPossible || !MustGetALL)
        {
            bus?.Fire(new LevelTriggerCompleted(TriggerId, entered));
            ShowColor(TriggeredColor);
            IsTriggered = true;
        }
    }

    /// <summary>
    /// The parameter hides the field of the same name, which holds the left post.
    /// </summary>
    void DecrementCount(GameObject left)
    {
        // Read before the count drops, to notice the step from complete to incomplete: with 2
        // possible targets, going from 2 to 1 clears the zone, while going from 1 to 0 finds it
        // already cleared.
        bool wasComplete = _count >= _countPossible;
        _count--;
        EventManager.Instance?.Fire(new LevelTriggerExit(TriggerId, left));
        if ((wasComplete && _count < _countPossible) || !MustGetALL)
        {
            ShowColor(UnTriggeredColor);
            IsTriggered = false;
        }
    }

    // ---- the picture ----

    const int SortingOrder = 2;                    // under the coins and the toys
    /// <summary>
    /// Painted on first use by AddPicture and shared by the triggers, so a change to one of these
    /// sprites shows in each zone that uses it.
    /// </summary>
    static Sprite highlight, leftPost, rightPost, rope;

    /// <summary>The zone's picture under a trigger: the highlight over the zone, the two posts and the rope between them.</summary>
    public static void AddPicture(LevelTrigger trigger)
    {
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetParent(trigger.Transform, false);
        trigger.PivotParent = pivot.Transform;
        // Painted plain white, so the renderer's colour, set by ShowColor, appears unaltered as
        // the tint.
        trigger.HiglightImage = Piece(pivot.Transform, "Highlight", highlight ??= Paint("TriggerHighlight", 8, 8, new Vector2(0, 0), 8, PaintHighlight), Vector3.Zero);
        // The rope's pieces stand half a unit in, so that posts and rope cover the floor from end to end.
        var picture = new GameObject("Picture");
        picture.Transform.SetParent(trigger.Transform, false);
        picture.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        trigger.left = Piece(picture.Transform, "Left", leftPost ??= Paint("TriggerPostLeft", 32, 64, new Vector2(0.5f, 0f), 32, t => PaintPost(t, false)), Vector3.Zero).GameObject;
        // Its pivot is its right edge: the layout puts it at the zone's end, its pole half a unit in.
        trigger.right = Piece(picture.Transform, "Right", rightPost ??= Paint("TriggerPostRight", 32, 64, new Vector2(1f, 0f), 32, t => PaintPost(t, true)), Vector3.Zero).GameObject;
        trigger.stretch = Piece(picture.Transform, "Stretch", rope ??= Paint("TriggerRope", 32, 16, new Vector2(0.5f, 0f), 32, PaintRope), new Vector3(0f, 1.2f, 0f));
        trigger.stretch.Size = new Vector2(1f, 0.5f);
        // Piece gives each part the same order; these two lines then put the rope behind the posts
        // and the highlight behind both.
        trigger.stretch.SortingOrder = SortingOrder - 1;
        trigger.HiglightImage.SortingOrder = SortingOrder - 2;
    }

    static SpriteRenderer Piece(Transform parent, string name, Sprite sprite, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = SortingOrder;
        return renderer;
    }

    /// <summary>
    /// The size in world units is pixels divided by pixelsPerUnit: a post of 32 by 64 at 32 is 1
    /// wide and 2 high. Apply must follow the painting, so that the finished pixels reach the
    /// texture.
    /// </summary>
    static Sprite Paint(string name, int w, int h, Vector2 pivot, float pixelsPerUnit, Action<Texture2D> paint)
    {
        var t = ShapePainter.NewPicture(w, h, name);
        paint(t);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, w, h), pivot, pixelsPerUnit);
    }

    static void PaintHighlight(Texture2D t) => ShapePainter.Fill(t, Shape.Box(0, 0, t.Width, t.Height), new Color32(255, 255, 255, 255));

    /// <summary>A pole with a flag pointing into the zone.</summary>
    static void PaintPost(Texture2D t, bool flagLeft)
    {
        ShapePainter.Fill(t, Shape.Box(12, 0, 20, 54, 2), new Color32(150, 100, 60, 255));
        ShapePainter.Stroke(t, Shape.Box(12, 0, 20, 54, 2), 2f, Palette.Ink);
        // The pole spans x 12 to 20, so the flag is rooted at whichever side faces the zone: the
        // left post's flag runs from 20 to 31, the right post's from 12 to 1.
        float tip = flagLeft ? 1 : 31, root = flagLeft ? 12 : 20;
        var flag = Shape.Polygon(new Vector2(root, 62), new Vector2(tip, 56), new Vector2(root, 50));
        ShapePainter.Fill(t, flag, Palette.Gold);
        ShapePainter.Stroke(t, flag, 2f, Palette.Ink);
    }

    static void PaintRope(Texture2D t)
    {
        ShapePainter.Fill(t, Shape.Box(0, 6, t.Width, 10), new Color32(230, 200, 120, 255));
        // Marks stand every 8 pixels, and the 32 pixel width is a multiple of that, so the spacing
        // stays even where the tiles of a stretched rope meet.
        for (int x = 0; x < t.Width; x += 8) ShapePainter.Fill(t, Shape.Box(x, 6, x + 2, 10), Palette.Ink);
    }
}
