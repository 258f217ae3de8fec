using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Vantor.UI;

namespace Vantor.MenuSystem
{
    /// <summary>Static menu utilities shared by menus, level screens and the game manager.</summary>
    public static class MenuHelper
    {
        /// <summary>A volume slider's 0..1 value as a mixer level (see <see cref="VolumeLevels"/>).</summary>
        public static float LinearToDecibel(float linear) => VolumeLevels.LinearToDecibel(linear);

        /// <summary>A screen resolution; two are equal when width and height match, whatever the refresh rate.</summary>
        public struct SupportedResolutionData : IEquatable<SupportedResolutionData>
        {
            public int Width;        // pixels
            public int Height;       // pixels
            public int refreshRate;  // hertz

            public SupportedResolutionData(int width, int height, int refreshRate)
            {
                Width = width;
                Height = height;
                this.refreshRate = refreshRate;
            }

            public bool Equals(SupportedResolutionData other) => Width == other.Width && Height == other.Height;
            public override bool Equals(object obj) => obj is SupportedResolutionData other && Equals(other);
            public override int GetHashCode() => HashCode.Combine(Width, Height);
            public static bool operator ==(SupportedResolutionData a, SupportedResolutionData b) => a.Equals(b);
            public static bool operator !=(SupportedResolutionData a, SupportedResolutionData b) => !a.Equals(b);
            public override string ToString() => $"{Width} X {Height}";
        }

        // ---- localization terms of levels and goals ----

        public static (string name, string description) GetLevelTerms(string levelID) => ("LEVEL/NAME/" + levelID, "LEVEL/DESC/" + levelID);
        public static string GetGoalTerm(LevelGoalType goalType) => "LEVEL/GOAL/" + goalType;
        public static string GetGoalStartTerm(LevelGoalType goalType) => "LEVEL/GOAL/START/" + goalType;
        public static string GetGoalFailTerm(LevelGoalType goalType) => "LEVEL/GOAL/FAIL/" + goalType;
        public static string GetGoalTitleTerm(LevelGoalType goalType) => "LEVEL/GOAL/TITLE/" + goalType;

        /// <summary>The goal type named (with case) or numbered by the text; anything else is a score goal.</summary>
        public static LevelGoalType GetGoalType(string goalType)
        {
            if (Enum.TryParse(goalType, false, out LevelGoalType parsed) && Enum.IsDefined(parsed)) return parsed;
            Log.Error("Invalid goal type reverting to score " + goalType);
            return LevelGoalType.Score;
        }

        /// <summary>"Mechanic:id", "Sticker:id" or "Coins:amount"; anything without exactly one colon is no reward.</summary>
        public static RewardMenu.RewardInfo GetReward(string rewardString)
        {
            if (string.IsNullOrEmpty(rewardString)) return null;
            var pieces = rewardString.Split(':');
            if (pieces.Length != 2) return null;
            var reward = new RewardMenu.RewardInfo { Id = pieces[1] };
            switch (pieces[0])
            {
                case "Mechanic": reward.Type = RewardType.Toy; break;
                case "Sticker": reward.Type = RewardType.Sticker; break;
                case "Coins":
                    reward.Count = int.TryParse(pieces[1], System.Globalization.NumberStyles.Integer,
                        System.Globalization.CultureInfo.InvariantCulture, out int count) ? count : 0;
                    reward.Type = RewardType.Coins;
                    break;
            }
            return reward;
        }

        /// <summary>Shards gathered toward the next star.</summary>
        public static int GetCurrentShardCount() => (GameSave.CurrentSave?.StarShards ?? 0) % Const.SHARDS_REQUIRED_FOR_1_STAR;

        // ---- geometry ----

        /// <summary>Signed shortest angle in degrees from source's direction to target's, in -180..180 with +180 for opposites.</summary>
        public static float GetAngle(Vector2 source, Vector2 target)
        {
            float angle = (MathF.Atan2(target.Y, target.X) - MathF.Atan2(source.Y, source.X)) * 57.29578f;
            while (angle > 180f) angle -= 360f;
            while (angle <= -180f) angle += 360f;
            return angle;
        }

        public static bool IsOverRect(RectTransform rectTrans, Vector2 screenPosition) =>
            RectTransformUtility.RectangleContainsScreenPoint(rectTrans, screenPosition);

        public static void ResetAllNeighbors(List<UIButton> buttonList)
        {
            if (buttonList == null) return;
            foreach (var b in buttonList)
                if (b != null) b.TopNeighbor = b.RightNeighbor = b.BottomNeighbor = b.LeftNeighbor = null;
        }

        /// <summary>Neighbour links of a grid: a row within precsion in height, a column within precsion in x.</summary>
        public static void SetGridNeighbors(List<UIButton> buttonList, float precsion)
        {
            if (buttonList == null || buttonList.Count < 2) return;
            for (int i = 0; i < buttonList.Count - 1; i++)
            {
                var a = buttonList[i];
                var b = buttonList[i + 1];
                if (MathF.Abs(b.Transform.Position.Y - a.Transform.Position.Y) < precsion)
                {
                    a.RightNeighbor = b;
                    b.LeftNeighbor = a;
                }
                for (int j = i + 1; j < buttonList.Count; j++)
                {
                    var c = buttonList[j];
                    if (MathF.Abs(c.Transform.Position.X - a.Transform.Position.X) >= precsion) continue;
                    a.BottomNeighbor = c;
                    c.TopNeighbor = a;
                    break;
                }
            }
        }

        // ---- static twins of the menu tweens ----

        public static IEnumerator ChangeCanvasGroupAlpha(CanvasGroup canvasGroup, float targetAlpha, float fadeTime, Action completeCallback) =>
            MenuTweens.CanvasGroupAlpha(canvasGroup, targetAlpha, fadeTime, completeCallback);

        public static IEnumerator ScaleRectTransform(RectTransform rectTrans, Vector2 targetScale, float scaleTime, Action completeCallback) =>
            MenuTweens.Scale(rectTrans, targetScale, scaleTime, completeCallback);

        public static IEnumerator MoveRectTransform(RectTransform rectTrans, Vector2 targetPos, float scaleTime, Action completeCallback) =>
            MenuTweens.Move(rectTrans, targetPos, scaleTime, completeCallback);
    }
}
