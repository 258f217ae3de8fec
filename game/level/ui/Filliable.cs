using Engine;
using Engine.Animation;

namespace Vantor.UI
{
    /// <summary>A picture that fills in on cue: its front stays hidden until the "Fill" animation shows it.</summary>
    public class Filliable : Component
    {
        public const string FillTrigger = "Fill";
        public GameObject front;
        public Animator animator;

        protected override void Start()
        {
            if (front != null) front.SetActive(false);
        }

        public void ShowAnimation()
        {
            if (animator != null) animator.SetTrigger(FillTrigger);
        }
    }
}
