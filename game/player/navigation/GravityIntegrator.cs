using Engine;

/// <summary>One sample of a vertical motion: height from the start (world units), vertical speed, seconds since the start.</summary>
public readonly record struct IntegratedPosition(float Height, float Velocity, float TimeTo);

/// <summary>A cell offset and the seconds a motion takes to reach it.</summary>
public readonly record struct PositionTime(Vector2Int Position, float TimeTo);

namespace Vantor.Navigation
{
    /// <summary>
    /// Samples a vertical motion under constant gravity and turns the samples into the cell offsets a jump
    /// or a fall reaches, in single precision (one world unit is one cell). Rows come from the levels the
    /// motion leaves, truncated toward zero, so the level just below the start counts as level 0.
    /// </summary>
    public static class GravityIntegrator
    {
        const float NoTime = 3.4028235e38f;   // the time of a height never reached

        /// <summary>Samples every dx seconds from the start until the first time at or past timeSpan.</summary>
        public static List<IntegratedPosition> SimplifiedOneDimensionalVerlet(float initialVelocity, float initialHeight, float gravity, float timeSpan, float dx)
        {
            var samples = new List<IntegratedPosition> { new(initialHeight, initialVelocity, 0f) };
            // A step of no time (a paused physics step) would never reach the span.
            if (timeSpan <= 0f || dx <= 0f) return samples;
            float fall = ((gravity * 0.5f) * dx) * dx;
            float t = 0f, height = initialHeight, velocity = initialVelocity;
            do
            {
                t = t + dx;
                height = fall + (height + velocity * dx);
                velocity = gravity * dx + velocity;
                samples.Add(new IntegratedPosition(height, velocity, t));
            } while (t < timeSpan);
            return samples;
        }

        /// <summary>Where the motion leaves a level: the level left (truncated toward zero), and the sample's speed and time.</summary>
        static List<IntegratedPosition> LevelCrossings(List<IntegratedPosition> samples, bool ownLevel = false)
        {
            var crossings = new List<IntegratedPosition>();
            if (samples.Count == 0) return crossings;
            var previous = new IntegratedPosition(MathF.Floor(samples[0].Height), samples[0].Velocity, 0f);
            foreach (var sample in samples)
            {
                if (MathF.Floor(sample.Height) == MathF.Floor(previous.Height)) continue;
                float level = ownLevel ? MathF.Floor(sample.Height) : MathF.Truncate(previous.Height);
                crossings.Add(new IntegratedPosition(level, sample.Velocity, sample.TimeTo));
                previous = sample;
            }
            return crossings;
        }

        /// <summary>The cells a jump passes, in order, until it goes below yCap; x is the time at the air speed, rounded halves to even.</summary>
        public static List<Vector2Int> GetJumpPath(List<IntegratedPosition> samples, float MaxHorizontalSpeed, int yCap)
        {
            var path = new List<Vector2Int>();
            foreach (var crossing in LevelCrossings(samples))
            {
                int y = (int)MathF.Floor(crossing.Height);
                if (y < yCap) break;
                path.Add(new Vector2Int((int)MathF.Round(crossing.TimeTo * MaxHorizontalSpeed), y));
            }
            return path;
        }

        /// <summary>The cells a fall can reach: for every downward crossing, last first, the row from +w to -w cells at the air speed.</summary>
        public static List<Vector2Int> GetNodeGridFromGravityIntegration(List<IntegratedPosition> samples, float MaxHorizontalSpeed)
        {
            var grid = new List<Vector2Int>();
            var crossings = LevelCrossings(samples);
            for (int i = crossings.Count - 1; i >= 0; i--)
            {
                var crossing = crossings[i];
                if (crossing.Velocity >= 0f) continue;
                int y = (int)MathF.Floor(crossing.Height);
                float w = crossing.TimeTo * MaxHorizontalSpeed;
                for (int x = (int)MathF.Floor(w); x >= -w; x--) grid.Add(new Vector2Int(x, y));
            }
            return grid;
        }

        public static List<Vector2Int> GetNodePathFromPositions(List<IntegratedPosition> samples, float MaxHorizontalSpeed)
        {
            var path = new List<Vector2Int>();
            var crossings = LevelCrossings(samples);
            for (int i = crossings.Count - 1; i >= 0; i--)
                path.Add(new Vector2Int((int)(crossings[i].TimeTo * MaxHorizontalSpeed), (int)MathF.Floor(crossings[i].Height)));
            return path;
        }

        /// <summary>Like the fall grid, each cell with the crossing's time, the row taken from the crossing sample's own height.</summary>
        public static List<PositionTime> GetNodeTimeGridFromGravityIntegration(List<IntegratedPosition> samples, float MaxHorizontalSpeed)
        {
            var grid = new List<PositionTime>();
            var crossings = LevelCrossings(samples, ownLevel: true);
            for (int i = crossings.Count - 1; i >= 0; i--)
            {
                var crossing = crossings[i];
                if (crossing.Velocity >= 0f) continue;
                int y = (int)crossing.Height;
                float w = crossing.TimeTo * MaxHorizontalSpeed;
                grid.Add(new PositionTime(new Vector2Int((int)MathF.Floor(w), y), crossing.TimeTo));
                for (int x = (int)MathF.Floor(w - 1f); x >= -w; x--) grid.Add(new PositionTime(new Vector2Int(x, y), crossing.TimeTo));
            }
            return grid;
        }

        /// <summary>The latest time the motion is at the level (height truncated toward zero); 0 when never.</summary>
        public static float MaxTimeToPosition(List<IntegratedPosition> samples, int targetY)
        {
            float latest = 0f;
            foreach (var s in samples)
                if ((int)s.Height == targetY && s.TimeTo > latest) latest = s.TimeTo;
            return latest;
        }

        /// <summary>The earliest time the motion is at the level; the largest float when never.</summary>
        public static float MinTimeToPosition(List<IntegratedPosition> samples, int targetY)
        {
            float earliest = NoTime;
            foreach (var s in samples)
                if ((int)s.Height == targetY && s.TimeTo < earliest) earliest = s.TimeTo;
            return earliest;
        }

        /// <summary>Seconds to the top of a jump.</summary>
        public static float GetJumpHalfLifeStatic(float initVelocity, float gravity) => initVelocity / -gravity;
    }
}
