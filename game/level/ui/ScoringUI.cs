using System.Numerics;
using Engine;
using Vantor.Managers;

namespace Vantor.UI
{
    /// <summary>
    /// Pools of score numbers and of empty target points for a scene that shows scores on its own; the
    /// level's hub keeps its own pool, so nothing creates this one.
    /// </summary>
    public class ScoringUI : Component
    {
        public const string PopupParentName = "Scorepop Up Parent", TargetParentName = "ScoreTarget Parent", TargetNamePrefix = "score target ";

        /// <summary>Score records of one chain, their combo numbers and the world points their numbers fly to.</summary>
        public class ComboChainScoreData
        {
            public List<ScoringManager.ScoringRecord> scoreRecords = new();
            public List<int> comboNumbers = new();
            public List<Vector3> targetLocations = new();
        }

        public int ScorePoolCount = 10;
        public ScoreNumberPopup scorePopupTemplate;
        public GameplayUI gameUI;
        public ComboChainScoreData comboChainData;
        public readonly List<ScoreNumberPopup> scorePopupPool = new();
        public readonly List<Transform> scoreTargetPool = new();
        GameObject popupParent, targetParent;

        protected override void Start()
        {
            popupParent = new GameObject(PopupParentName);
            targetParent = new GameObject(TargetParentName);
            targetParent.Transform.SetParent(Transform, false);
            for (int i = 0; i < ScorePoolCount; i++)
            {
                NewPopup();
                NewTarget();
            }
            comboChainData = new ComboChainScoreData();
        }

        public void InitializeScoringUI(GameplayUI hub) => gameUI = hub;

        /// <summary>The last switched-off number of the pool, or a new one.</summary>
        public ScoreNumberPopup GetScorePopup() => SwitchedOffPool.LastSwitchedOff(scorePopupPool) ?? NewPopup();

        /// <summary>The last switched-off target point of the pool, or a new one.</summary>
        public Transform GetScoreTarget() => SwitchedOffPool.LastSwitchedOff(scoreTargetPool) ?? NewTarget();

        ScoreNumberPopup NewPopup()
        {
            if (scorePopupTemplate == null) return null;
            var popup = EngineObject.Instantiate(scorePopupTemplate.GameObject, popupParent.Transform).GetComponent<ScoreNumberPopup>();
            popup.GameObject.SetActive(false);
            scorePopupPool.Add(popup);
            return popup;
        }

        Transform NewTarget()
        {
            var target = new GameObject(TargetNamePrefix + scoreTargetPool.Count);
            target.Transform.SetParent(targetParent.Transform, false);
            target.SetActive(false);
            scoreTargetPool.Add(target.Transform);
            return target.Transform;
        }
    }
}
