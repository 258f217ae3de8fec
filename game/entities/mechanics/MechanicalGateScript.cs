using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A wall segment that slides aside while any of its switches (same number, same level section) is held
/// and slides back when all are let go. It moves a fixed step per physics step, waits while something
/// is in its way, and when it rises into a character it lifts the character instead.
/// </summary>
public class MechanicalGateScript : TerrainLevelMechanic
{
    public int gateID;
    public float gateOpenSpeed, gateCloseSpeed;   // world units per physics step
    public float distanceToTravel = 3f;           // world units
    public List<Sprite> gateSprites = new();
    public List<MechanicalSwitchScript> relatedSwitches = new();
    /// <summary>1 or -1: which way along its axis the gate slides.</summary>
    public float originalSign = 1f;
    public Vector3 originalPosition;
    public Vector3 closedPosition;
    public bool adjustXPosition;
    public bool canPlaySound = true;
    public float OpenForce = 200f;                // units per second, the most a lifted character is given
    public bool doPushUp = true;

    public const string SlideSound = "DOOR_SLIDE";
    const float PathReach = 0.15f;                // world units the path rays look ahead

    readonly List<RaycastHit2D> pathHits = new();

    protected override void Awake()
    {
        base.Awake();
        originalPosition = Transform.Position;
        SetClosedPosition();
        ShowNumberPicture(spriteParent, gateSprites, gateID);
    }

    /// <summary>The first picture under the holder shows the entry for the number; an empty list leaves it.</summary>
    public static void ShowNumberPicture(Transform holder, List<Sprite> pictures, int number)
    {
        if (!holder || pictures == null || pictures.Count == 0) return;
        var picture = holder.GetComponentInChildren<SpriteRenderer>(true);
        if (picture) picture.Sprite = pictures[number % pictures.Count];
    }

    public void AssignSwitch(MechanicalSwitchScript mechanicalSwitch)
    {
        if (!relatedSwitches.Contains(mechanicalSwitch)) relatedSwitches.Add(mechanicalSwitch);
    }

    public bool CheckSwitchesPressed()
    {
        foreach (var s in relatedSwitches)
            if (s && s.isPressed) return true;
        return false;
    }

    /// <summary>The slide follows the gate's turn: 0° and 180° slide sideways, 90° and 270° up and down, any other never.</summary>
    public void SetClosedPosition()
    {
        // To a thousandth of a degree: the angles read back from the rotation carry float noise (180 reads 180.00002).
        float angle = MathF.Round(Transform.LocalEulerAngles.Z, 3);
        closedPosition = originalPosition;
        if (angle == 0f)
        {
            adjustXPosition = true;
            closedPosition = originalPosition - new Vector3(distanceToTravel, 0f, 0f);
        }
        else if (angle == 180f)
        {
            adjustXPosition = true;
            closedPosition = originalPosition + new Vector3(distanceToTravel, 0f, 0f);
            originalSign = -1f;
        }
        else if (angle == 90f)
        {
            adjustXPosition = false;
            closedPosition = originalPosition - new Vector3(0f, distanceToTravel, 0f);
        }
        else if (angle == 270f)
        {
            adjustXPosition = false;
            closedPosition = originalPosition + new Vector3(0f, distanceToTravel, 0f);
            originalSign = -1f;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        bool held = CheckSwitchesPressed();
        var position = Transform.Position;
        if (isActive) Slide(held, position);
        position = Transform.Position;
        if ((!held && position == originalPosition) || (held && position == closedPosition)) canPlaySound = true;
    }

    void Slide(bool held, Vector3 position)
    {
        var target = held ? closedPosition : originalPosition;
        if (position == target) return;
        if (canPlaySound)
        {
            ToySounds.Play(SlideSound);
            canPlaySound = false;
        }

        // Held, the gate moves against its sign; let go, with it.
        float direction = held ? -originalSign : originalSign;
        var side = adjustXPosition ? (direction < 0f ? Facing.left : Facing.right) : (direction < 0f ? Facing.down : Facing.up);
        RaycastSide(Vector2.Zero, side, 0f, SideDetectionRayCount, PathReach, collisionLayers, pathHits, 0f);
        if (pathHits.Count == 0)
        {
            float step = direction * (held ? gateOpenSpeed : gateCloseSpeed);
            var next = position + (adjustXPosition ? new Vector3(step, 0f, 0f) : new Vector3(0f, step, 0f));
            float along = adjustXPosition ? next.X - target.X : next.Y - target.Y;
            // Past the target the gate is set onto it.
            if (along * direction >= 0f) next = target;
            Transform.Position = next;
            return;
        }
        if (adjustXPosition || side != Facing.up || !doPushUp) return;
        foreach (var hit in pathHits)
        {
            var lifted = hit.Collider.GetComponent<EntityScript>();
            if (!lifted) continue;
            float vy = lifted.Velocity().Y;
            // Between its own rising speed and the cap (a character already faster keeps its speed).
            lifted.SetVelocityY(MathF.Max(vy, MathF.Min(vy + OpenForce * PausableTime.PausableFixedDeltaTime, OpenForce)));
            lifted.isGrounded = true;
        }
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        Transform.Position = originalPosition;
    }
}
