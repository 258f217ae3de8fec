using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.Physics;

/// <summary>
/// A vertical wall piece for the hero to slide on and jump from. Its picture (caps and a tiled middle)
/// is sized from the wall-slide collider on a direct child, where the hero's side rays find it; a wall
/// jump off it plays its bounce.
/// </summary>
public class WallBumperScript : TerrainLevelMechanic
{
    const float MinimumHeight = 2f;              // world units drawn even for a shorter collider
    const float MiddleWidth = 0.5f;              // world units
    static readonly Vector2 MiddleScale = new(1.27f, 1f);
    const float CapOffset = 0.74f;               // world units from the middle's end to a cap's centre

    public SpriteRenderer Bott, Top, Mid;
    public Transform SpriteTransform;
    public BoxCollider2D MechanicCollider;
    public BoxCollider2D WallSlideCollider;

    /// <summary>After the terrain start, the parts are looked up again and the reset runs once more, with them.</summary>
    protected override void Start()
    {
        base.Start();
        ResetMyCollidersList(true);
        if (!myCollider) myCollider = GetComponent<Collider2D>();
        myDamage = GetComponent<DamageScript>();
        myHealth = GetComponent<HealthScript>();
        if (mySkeleton) myAnimator = mySkeleton.GetComponent<Animator>();
        if (!myAnimator) myAnimator = GetComponent<Animator>();
        ResetEntity();
    }

    public override void ResetEntity()
    {
        base.ResetEntity();
        if (spriteParent) spriteParent.KillTweens();
        SetSizes();
    }

    protected override void FixedUpdate()
    {
        if (!playMode) return;
        if (_MechanicOverlap) _MechanicOverlap.CastCollider();
        base.FixedUpdate();
    }

    public override void ActivateEntity()
    {
        base.ActivateEntity();
        // A bumper counts as triggered from the start of every run.
        mechanicActivated = true;
    }

    /// <summary>The hero jumped off the bumper.</summary>
    public void PlayAnim()
    {
        if (myAnimator) myAnimator.SetTrigger("Bounce");
    }

    /// <summary>The picture fits the wall-slide collider: the middle spans it, the caps sit at its ends.</summary>
    public void SetSizes()
    {
        if (!WallSlideCollider) return;
        float h = WallSlideCollider.Size.Y < MinimumHeight ? MinimumHeight : WallSlideCollider.Size.Y;
        if (Mid)
        {
            Mid.Transform.LocalScale = new Vector3(MiddleScale.X, MiddleScale.Y, 0f);
            Mid.Size = new Vector2(MiddleWidth, h - 1f);
        }
        float d = (h - 2f) * 0.5f + CapOffset;
        if (Bott) Bott.Transform.LocalPosition = new Vector3(0f, -d, 0f);
        if (Top) Top.Transform.LocalPosition = new Vector3(0f, d, 0f);
        if (spriteParent) spriteParent.LocalPosition = WallSlideCollider.Transform.LocalPosition;
        if (myAnimator && currentFacing is Facing.left or Facing.right) myAnimator.SetBool("FaceLeft", currentFacing == Facing.left);
    }
}
