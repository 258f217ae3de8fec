using System.Numerics;
using Engine;
using Engine.Input;
using Vantor.Navigation;
using RawInput = Engine.Input.Input;

/// <summary>
/// A test character steered with the arrow keys (a developer aid that ships): left and right run, up
/// jumps, down on the ground drops through one-way platforms. It mirrors its scale instead of turning.
/// </summary>
public class ManualController : AbstractController
{
    const float DropThroughFactor = 3f;   // down on the ground multiplies the vertical speed by this

    public float normalizedHorizontalSpeed;   // -1, 0 or 1

    /// <summary>Moves each frame in place of the base's per-frame step.</summary>
    protected override void Update()
    {
        HandleGravity();
        var scale = Transform.LocalScale;
        if (RawInput.GetKey(Key.RightArrow))
        {
            normalizedHorizontalSpeed = 1f;
            if (scale.X < 0f) Transform.LocalScale = scale with { X = -scale.X };
        }
        else if (RawInput.GetKey(Key.LeftArrow))
        {
            normalizedHorizontalSpeed = -1f;
            if (scale.X > 0f) Transform.LocalScale = scale with { X = -scale.X };
        }
        else normalizedHorizontalSpeed = 0f;

        bool grounded = _controller.isGrounded;
        if (grounded && RawInput.GetKeyDown(Key.UpArrow)) _velocity.Y = MathF.Sqrt(gravity * (jumpHeight * -2f));
        float damping = grounded ? groundDamping : inAirDamping;
        _velocity.X = Mathf.Lerp(_velocity.X, normalizedHorizontalSpeed * MpsRunSpeed, damping * Time.DeltaTime);
        if (grounded && RawInput.GetKey(Key.DownArrow))
        {
            _velocity.Y *= DropThroughFactor;
            _controller.ignoreOneWayPlatformsThisFrame = true;
        }
        _controller.move(_velocity * Time.DeltaTime, true);
        _velocity = _controller.velocity;
    }

    public override List<NavigationNode> TestLink(NodeBehaviours kind, NavigationNode start) =>
        throw new NotImplementedException("The manual character tests no links");

    public override List<NavigationNode> FindReachableNodes(NavigationNode node) =>
        throw new NotImplementedException("The manual character finds no nodes");
}
