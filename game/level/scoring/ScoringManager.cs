using System.Numerics;
using Engine;

/// <summary>The level's scoring. Minimal until its own issue lands: it carries the score record that events and markers pass around and scores nothing.</summary>
public class ScoringManager : Component
{
    /// <summary>The running score of the attempt.</summary>
    public int currentScore;

    /// <summary>One scored event. Minimal until its own issue lands: the fields events carry, without the scoring that fills them.</summary>
    public class ScoringRecord
    {
        public ScoreEventTypes activity;
        public EntityScript Source;
        public EntityScript Target;
        public int Multiplier;
        public int BaseScore;
        public int FinalScore;
        public float TimeEntered;
        public string ScoreText;
        public int ComboID;
        public Vector3 popupPos;
        public int EventCount;

        /// <summary>Where the popup shows: the record's point when it has a target, else the source's position.</summary>
        public Vector3 GetScoreLocation()
        {
            if (Target != null) return popupPos;
            if (Source != null) return Source.Transform.Position;
            return Vector3.Zero;
        }
    }
}
