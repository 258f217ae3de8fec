using Engine;

namespace Vantor.Managers
{
    /// <summary>
    /// The controller of one level scene. For now it only registers itself with the game manager when
    /// it is created, which is what game flow reads of it.
    /// </summary>
    public class LevelManager : Component
    {
        protected override void Awake()
        {
            if (GameManager.Instance != null) GameManager.Instance.CurrentLevelManager = this;
        }
    }
}
