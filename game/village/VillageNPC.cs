using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;

namespace Vantor.Village
{
    /// <summary>
    /// A villager. Minimal until its own issue lands: it carries its animator (floats "XDir" and "YDir")
    /// and can be put somewhere by a cinematic, turning toward the given direction.
    /// </summary>
    public class VillageNPC : Component
    {
        public Animator animator;
        /// <summary>Whether movement turns the animation; a cinematic clears it for frames in which it sets the facing itself.</summary>
        public bool AutoUpdateFacing = true;
        public float _MoveDeadZone = 0.05f;    // world units of direction below which a facing axis keeps its value

        public void ForceMove(Vector3 worldPos, Vector2 FacingDir)
        {
            Transform.Position = worldPos;
            if (AutoUpdateFacing) SetFacing(FacingDir);
        }

        /// <summary>The y bound is +dead zone, so a level or slightly rising move sets "YDir" 0 and a slightly falling one -1.</summary>
        void SetFacing(Vector2 direction)
        {
            if (animator == null) return;
            float dz = _MoveDeadZone;
            if (direction.X > dz) animator.SetFloat("XDir", MathF.Ceiling(direction.X));
            else if (direction.X < -dz) animator.SetFloat("XDir", MathF.Floor(direction.X));
            if (direction.Y > dz) animator.SetFloat("YDir", MathF.Ceiling(direction.Y));
            else if (direction.Y < dz) animator.SetFloat("YDir", MathF.Floor(direction.Y));
        }
    }

    /// <summary>A villager's shadow picture. Minimal until its own issue lands: it names its own renderer.</summary>
    public class VillageNPCShadow : Component
    {
        public SpriteRenderer MyRenderer { get; private set; }

        protected override void OnEnable() => MyRenderer = GetComponent<SpriteRenderer>();
    }
}
