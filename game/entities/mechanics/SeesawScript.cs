/*
 * Keeps track of what rests on each end of a bar and throws one end's load when the other end is
 * landed on. Overlap callbacks lead to ActivateEnd, which filters the contact, sets a new aim if
 * that end is up, launches the opposite load and then lists the newcomer. FixedUpdate turns the
 * bar towards the aim and, once there, runs Rest to set up the ramp and base shape. Activation,
 * reset and a build mode tap skip the turn and place the bar directly.
 */
using Vantor.Mechanics;
using System.Numerics;
using Engine;
using RawInput = Engine.Input.Input;
using Engine.Input;
using Engine.Physics;

/// <summary>
/// A tilting bar: something landing on its raised end tips it and catapults everything resting on the
/// lowered end, with the force component's vector. A tap in build mode reverses it; the facing says
/// which end is down when play starts (right: the right end).
/// </summary>
public class SeesawScript : EntityScript
{
    public Transform barObject;
    public PolygonCollider2D baseCollider;
    public Collider2D barCollider;
    public float addAndRemoveTime = 0.3f;            // seconds a launched toy passes through the bar
    public float maxRotation = 15f;                  // degrees of tilt
    public float rotationSpeed = 240f;               // degrees per second
    public float angleToCheck = 5f;                  // degrees: an end is up when the bar is this far from having it down
    public MechanicOverlap leftOverlap, rightOverlap;
    public bool leftEndTriggered, rightEndTriggered;
    public Collider2D[] collidersToIgnore = Array.Empty<Collider2D>();
    public List<Collider2D> leftSideObjects = new(), rightSideObjects = new();
    /// <summary>
    /// Thrown colliders wait here so that touching an end on the way up does not tip the bar again;
    /// FixedUpdate lets them go once they stop rising.
    /// </summary>
    public List<Collider2D> ignoreList = new();
    public GameObject leftBump, rightBump;
    public Vector2[] leftPolyPoints, rightPolyPoints;
    public Vector2 originalForce;
    public ApplyForceScript myAFS;
    public Quaternion targetQuat;
    /// <summary>A template setting no code drives.</summary>
    public MechanicOverlap barOverlap;

    public const string LeftEndBool = "LeftEnd", RightEndBool = "RightEnd";
    const int RampContactSlots = 4;

    float targetAngle, barAngle;                     // degrees about the view axis: the bar's aim and where it is
    bool rested;                                     // the bar has come to rest at its aim
    readonly RaycastHit2D[] rampContacts = new RaycastHit2D[RampContactSlots];

    protected override void Start()
    {
        base.Start();
        myAFS = GetComponent<ApplyForceScript>();
        if (myAFS) originalForce = myAFS.force;
        if (!_MechanicInteraction) _MechanicInteraction = GetComponentInChildren<MechanicInteraction>(true);
        if (_MechanicInteraction) _MechanicInteraction.OnTapInteraction = FlipDirection;
        if (leftOverlap)
        {
            // Enter and stay share one handler, so a contact refused on entry, for instance while
            // the seesaw was inactive, is taken up by a later stay call. Ignores drops the
            // repeats.
            leftOverlap.HandleTriggerEnter += ActivateLeftEnd;
            leftOverlap.HandleTriggerStay += ActivateLeftEnd;
            leftOverlap.HandleTriggerExit += RemoveObjectsFromLeft;
        }
        if (rightOverlap)
        {
            rightOverlap.HandleTriggerEnter += ActivateRightEnd;
            rightOverlap.HandleTriggerStay += ActivateRightEnd;
            rightOverlap.HandleTriggerExit += RemoveObjectsFromRight;
        }
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        SetSideDown(initialFacing);
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        leftSideObjects = new List<Collider2D>();
        rightSideObjects = new List<Collider2D>();
        ignoreList = new List<Collider2D>();
        if (leftBump) leftBump.SetActive(false);
        if (rightBump) rightBump.SetActive(false);
        SetSideDown(initialFacing);
    }

    /// <summary>The seesaw's picture does not mirror.</summary>
    public override void UpdateSpriteFacing() { }

    /// <summary>
    /// Works only while the seesaw is inactive. It writes initialFacing too, because activation and
    /// reset set the bar from that; any facing other than right becomes right.
    /// </summary>
    public void FlipDirection()
    {
        if (isActive) return;
        currentFacing = initialFacing = currentFacing == Facing.right ? Facing.left : Facing.right;
        SetSideDown(currentFacing);
    }

    /// <summary>
    /// Places the bar at its aim at once instead of turning it. SetEnds must come first, since it
    /// supplies targetAngle and clears rested, which makes the next active physics step run Rest
    /// although no turn is left. Facings other than left and right change nothing.
    /// </summary>
    public void SetSideDown(Facing thisFacing)
    {
        if (thisFacing == Facing.right) SetEnds(false, true, -maxRotation);
        else if (thisFacing == Facing.left) SetEnds(true, false, maxRotation);
        else return;
        TurnBarTo(targetAngle);
    }

    /// <summary>
    /// The angle is kept in barAngle and not read back from the rotation, so it stays signed and
    /// can be compared exactly with targetAngle.
    /// </summary>
    void TurnBarTo(float angle)
    {
        barAngle = angle;
        if (barObject) barObject.LocalRotation = Rotation.Z(angle);
    }

    void SetEnds(bool left, bool right, float angle)
    {
        leftEndTriggered = left;
        rightEndTriggered = right;
        targetAngle = angle;
        targetQuat = Rotation.Z(angle);
        rested = false;
        if (!myAnimator) return;
        myAnimator.SetBool(LeftEndBool, left);
        myAnimator.SetBool(RightEndBool, right);
    }

    public void ActivateSeesaw(Collider2D other) { }

    public void ActivateLeftEnd(Collider2D other) => ActivateEnd(other, true);

    public void ActivateRightEnd(Collider2D other) => ActivateEnd(other, false);

    public void RemoveObjectsFromLeft(Collider2D other) => leftSideObjects.Remove(other);

    public void RemoveObjectsFromRight(Collider2D other) => rightSideObjects.Remove(other);

    void ActivateEnd(Collider2D other, bool left)
    {
        if (!isActive || Ignores(other)) return;
        float downAngle = left ? maxRotation : -maxRotation;
        // With the default 15 and 5 degrees, a bar at -15 is 30 away from having its left end
        // down, so a landing there tips it; at 11 it is only 4 away, and the newcomer just joins
        // the load.
        if (MathF.Abs(barAngle - downAngle) > angleToCheck)
        {
            if (leftBump) leftBump.SetActive(false);
            if (rightBump) rightBump.SetActive(false);
            SetEnds(left, !left, downAngle);
            // Launched before the newcomer is listed, and from the opposite list, so what tips the
            // bar is not thrown by its own landing.
            Launch(left ? rightSideObjects : leftSideObjects, !left);
        }
        (left ? leftSideObjects : rightSideObjects).Add(other);

        // The touch is reported both ways, whether or not the bar tipped: the toucher's scoring
        // entity is given this seesaw, and the seesaw's is given the toucher.
        var toucher = EntityOf(other);
        if (!toucher) return;
        var theirs = toucher.GetEntityForsScore();
        if (theirs && theirs.MyEntityActivityScript)
        {
            theirs.MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, GameObject);
            theirs.MyEntityActivityScript.CheckEvent(EntityActivityType.Activated, GameObject);
        }
        var mine = GetEntityForsScore();
        if (mine && mine.MyEntityActivityScript) mine.MyEntityActivityScript.CheckEvent(EntityActivityType.PlayerTrigger, other.GameObject);
    }

    /// <summary>
    /// A collider already listed on either end is refused until its exit handler or a launch takes
    /// it off, which keeps the lists free of duplicates. Terrain is refused, as are an enemy held
    /// by another object and an inactive entity that is not falling; a collider without an entity
    /// is accepted.
    /// </summary>
    bool Ignores(Collider2D other)
    {
        if (!other || Array.IndexOf(collidersToIgnore, other) >= 0 || ignoreList.Contains(other)) return true;
        if (leftSideObjects.Contains(other) || rightSideObjects.Contains(other)) return true;
        if (other is TileGridCollider2D || other.GetComponent<Engine.Tiles.Tilemap>()) return true;
        var entity = EntityOf(other);
        if (!entity) return false;
        if (entity is EnemyScript && entity.grabbedBy && entity.grabbedBy != entity.GameObject) return true;
        return !entity.isActive && !entity.isFalling;
    }

    /// <summary>Everything on one end flies off: the left end's load to the right, the right end's to the left.</summary>
    void Launch(List<Collider2D> load, bool fromLeft)
    {
        if (!myAFS) return;
        // The component's force is overwritten on each launch, so the absolute value is taken
        // first and the sign comes only from the side: a stored X of -6 thrown from the left
        // becomes 6.
        float fx = MathF.Abs(myAFS.force.X);
        myAFS.force = new Vector2(fromLeft ? fx : -fx, myAFS.force.Y);
        var force = myAFS.force;
        foreach (var c in load)
        {
            if (!c) continue;
            var entity = EntityOf(c);
            if (entity)
            {
                entity.SetVelocity(Vector2.Zero);
                if (entity is PlayerScript hero && entity.CompareTag(Tags.Player))
                    hero.BounceAwayToState(force, null, null, false, false, false, null, PlayerScript.StateMachineState.Idle, false, false, null);
                else
                {
                    // The bar is taken out of the toy's collisions for addAndRemoveTime, as the
                    // toy starts on the bar that is swinging up through it.
                    if (entity.myController && barCollider) entity.StartCoroutine(entity.myController.AddAndRemoveCollider(barCollider, addAndRemoveTime));
                    entity.SetVelocity(force);
                    entity.ForceApplied(force, this, true);
                }
            }
            if (MyEntityActivityScript) MyEntityActivityScript.CheckEvent(EntityActivityType.Thrown, c.GameObject);
            ignoreList.Add(c);
        }
        load.Clear();
    }

    protected override void Update()
    {
        base.Update();
        if (RawInput.GetKeyDown(Key.Alpha1)) SetEndFlags(true);
        if (RawInput.GetKeyDown(Key.Alpha2)) SetEndFlags(false);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!isActive) return;
        TurnBar();
        // Runs backwards because entries are removed on the way. An entry without an entity has no
        // speed to watch and is dropped at the first pass.
        for (int i = ignoreList.Count - 1; i >= 0; i--)
        {
            var entity = EntityOf(ignoreList[i]);
            if (!entity || entity.myVelocity.Y <= 0f) ignoreList.RemoveAt(i);
        }
    }

    /// <summary>A developer's shortcut that ships: the end flags alone, the bar left where it is.</summary>
    void SetEndFlags(bool leftDown)
    {
        leftEndTriggered = leftDown;
        rightEndTriggered = !leftDown;
    }

    void TurnBar()
    {
        if (barAngle != targetAngle)
        {
            float step = rotationSpeed * PausableTime.PausableFixedDeltaTime;
            float delta = targetAngle - barAngle;
            // The last step assigns targetAngle itself, so the exact comparisons here do end. With
            // a step of 4.8 degrees, a turn from -15 to 15 reaches 13.8 after six steps, and the
            // seventh lands on 15.
            TurnBarTo(MathF.Abs(delta) <= step ? targetAngle : barAngle + MathF.Sign(delta) * step);
        }
        if (barAngle == targetAngle && !rested) Rest();
    }

    /// <summary>The bar has come to rest: the lowered end's ramp and base shape.</summary>
    void Rest()
    {
        rested = true;
        var ramp = leftEndTriggered ? leftBump : rightBump;
        if (ramp)
        {
            ramp.SetActive(true);
            var rampCollider = ramp.GetComponent<Collider2D>();
            if (rampCollider)
            {
                // Switched on before the cast because an earlier rest may have left it off. The
                // cast has no direction or distance, so it tests the ramp where it stands.
                rampCollider.Enabled = true;
                // The ramp stays solid only where it meets the terrain, not where a toy stands.
                int hits = rampCollider.Cast(Vector2.Zero, ContactFilter2D.Layers(Layers.DefaultMask, false), rampContacts, 0f);
                if (CountOthers(hits) == 0) rampCollider.Enabled = false;
            }
        }
        var points = leftEndTriggered ? leftPolyPoints : rightPolyPoints;
        // Fewer than three points make no polygon, so the base then keeps its present shape.
        if (baseCollider && points != null && points.Length >= 3) baseCollider.Points = points;
    }

    /// <summary>
    /// Counts contacts that are neither the seesaw's own colliders nor part of an entity. Of three
    /// hits on the bar, a toy and the ground, only the ground counts, and the ramp stays enabled.
    /// </summary>
    int CountOthers(int hits)
    {
        int others = 0;
        for (int i = 0; i < hits; i++)
        {
            var c = rampContacts[i].Collider;
            if (c && !myColliders.Contains(c) && !EntityOf(c)) others++;
        }
        return others;
    }
}
