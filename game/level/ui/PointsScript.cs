using System.Globalization;
using System.Numerics;
using System.Text;
using Common.BroadcastEventSystem;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using Vantor.Managers;

namespace Vantor.UI
{
    /// <summary>
    /// Points written in the world where they were earned: the label rises above the spot, higher the more
    /// of them are already up, stays a moment and goes; a later entry of the same chain adds a line and
    /// keeps it up longer. Build mode clears every one.
    /// </summary>
    public class PointsScript : Component
    {
        public const string PointsKey = "points", BasePointsKey = "basepoints", MultiplierKey = "multiplier", DescriptionKey = "description";
        public const int DescriptionSize = 50;       // rich-text size of the description line
        const float RiseTime = 1f;                   // seconds
        const float BaseRise = 2.5f;                 // world units
        const float RisePerShownLabel = 0.5f;        // world units for each label already up

        public TextLabel mainText;
        public TextLabel shadowText;
        public ParticleSystem arrivalParticles;
        public float displayInterval = 0.75f;        // seconds it stays after rising
        readonly StringBuilder text = new();
        Vector3 start, end;
        float risen = -1f, shownFor;

        protected override void Awake() => EventManager.Instance?.Register<LevelManagerStateChange>(OnLevelState);

        protected override void OnDestroy() => EventManager.Instance?.Unregister<LevelManagerStateChange>(OnLevelState);

        void OnLevelState(Event e)
        {
            if (e is LevelManagerStateChange { NewState: LevelManager.StateMachineState.BuildMode }) Destroy(GameObject);
        }

        /// <summary>Writes the entry and starts the rise.</summary>
        public void InitMe(IReadOnlyDictionary<string, string> data)
        {
            text.Clear();
            Append(data);
            start = Transform.Position;
            end = start + new Vector3(0f, BaseRise + RisePerShownLabel * GameObject.FindGameObjectsWithTag(Tags.PointsPopup).Count, 0f);
            risen = 0f;
            shownFor = 0f;
        }

        /// <summary>The next entry of the chain on a new line; the label stays twice as long.</summary>
        public void UpdateMe(IReadOnlyDictionary<string, string> data)
        {
            text.Append('\n');
            Append(data);
            displayInterval *= 2f;
        }

        protected override void Update()
        {
            if (risen < 0f) return;
            if (risen < RiseTime)
            {
                risen = MathF.Min(RiseTime, risen + Time.DeltaTime);
                Transform.Position = Vector3.Lerp(start, end, Easing.Evaluate(Ease.OutExpo, risen / RiseTime));
                if (risen >= RiseTime) PlayArrivalParticles();
                return;
            }
            shownFor += Time.DeltaTime;
            if (shownFor >= displayInterval) Destroy(GameObject);
        }

        public void PlayArrivalParticles()
        {
            if (arrivalParticles != null) arrivalParticles.Play();
        }

        void Append(IReadOnlyDictionary<string, string> data)
        {
            string Value(string key) => data.TryGetValue(key, out var v) ? v : "";
            int multiplier = int.TryParse(Value(MultiplierKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) ? m : 1;
            text.Append("<size=").Append(DescriptionSize.ToString(CultureInfo.InvariantCulture)).Append('>')
                .Append(Value(DescriptionKey)).Append("</size>\n+ ");
            if (multiplier > 1) text.Append(multiplier.ToString(CultureInfo.InvariantCulture)).Append(" X ").Append(Value(BasePointsKey));
            else text.Append(Value(PointsKey));
            var written = text.ToString();
            if (mainText != null) mainText.Text = written;
            if (shadowText != null) shadowText.Text = written;
        }
    }
}
