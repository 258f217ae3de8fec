using System.Numerics;
using Engine;
using Engine.Animation;

/// <summary>Animates a pet that follows someone: IsMoving while its position changes, mirrored when it goes left.</summary>
public class PetController : Component
{
    static readonly Vector3 FacingRight = Vector3.One, FacingLeft = new(-1f, 1f, 1f);
    const float StillWithin = 1e-5f;   // units: a mover's rounding while standing is no move

    Transform _MyTransform;
    public Animator animator;
    bool _IsMoving;
    Vector3 _PreviousPosition;

    public bool IsMoving => _IsMoving;

    protected override void Awake() => _MyTransform = Transform;

    protected override void OnEnable() => _PreviousPosition = _MyTransform.Position;

    protected override void Update()
    {
        var position = _MyTransform.Position;
        _IsMoving = Vector3.DistanceSquared(position, _PreviousPosition) >= StillWithin * StillWithin;
        if (_IsMoving)
        {
            if (animator) animator.Transform.LocalScale = position.X - _PreviousPosition.X > 0f ? FacingRight : FacingLeft;
            _PreviousPosition = new Vector3(position.X, position.Y, 0f);
        }
        if (animator) animator.SetBool("IsMoving", _IsMoving);
    }
}
