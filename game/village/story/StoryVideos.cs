using Engine;
using Engine.Cinema;
using Engine.Graphics;

namespace Vantor.MetaSystems
{
    /// <summary>The story's videos, drawn frame by frame by the game: no footage ships with it.</summary>
    public static class StoryVideos
    {
        const int Width = 640, Height = 360;        // pixels; the menu stretches the picture over the screen
        const double FrameRate = 24;                 // frames per second
        const int OpeningFrames = 240;               // ten seconds
        const int JourneyFrames = 288;               // twelve seconds
        const int CreditsFrames = 384;               // sixteen seconds

        static readonly Color NightSky = new(0.05f, 0.06f, 0.18f), DaySky = new(0.45f, 0.7f, 0.95f);
        static readonly Color NightHorizon = new(0.25f, 0.12f, 0.3f), DawnHorizon = new(0.98f, 0.62f, 0.35f);
        static readonly Color32 FarHills = new Color(0.22f, 0.3f, 0.42f), NearHills = new Color(0.18f, 0.36f, 0.22f);
        static readonly Color32 Sun = new Color(1f, 0.9f, 0.55f), Roof = new Color(0.55f, 0.22f, 0.2f), Wall = new Color(0.93f, 0.86f, 0.72f);
        static readonly int[] HouseLefts = { 120, 190, 420 };     // pixels from the left edge
        static readonly Color32 River = new Color(0.3f, 0.52f, 0.78f), Road = new Color(0.8f, 0.7f, 0.5f);
        static readonly Color32 Paper = new Color(0.96f, 0.93f, 0.85f), Ink = new Color(0.2f, 0.18f, 0.3f);

        /// <summary>Dawn over the village: the night sky brightens, the sun rises behind the hills and the houses.</summary>
        public static VideoClip Opening() => VideoClip.FromGenerator("Opening", Width, Height, OpeningFrames, FrameRate, DrawDawn);

        /// <summary>The river road: a day and a night pass over the hills, and at the end Zevevedir's roofs rise ahead.</summary>
        public static VideoClip Journey() => VideoClip.FromGenerator("Journey", Width, Height, JourneyFrames, FrameRate, DrawJourney);

        /// <summary>A sheet of paper over which a pencil line winds while the credits show as subtitles.</summary>
        public static VideoClip Credits() => VideoClip.FromGenerator("Credits", Width, Height, CreditsFrames, FrameRate, DrawCredits);

        static void DrawJourney(int frame, Texture2D target)
        {
            var pixels = target.RawPixels;
            float t = frame / (float)(JourneyFrames - 1);
            // Day, then night in the middle, then morning again.
            float light = 0.5f + 0.5f * MathF.Cos(t * MathF.PI * 2f);
            var top = Color.Lerp(NightSky, DaySky, light);
            var horizon = Color.Lerp(NightHorizon, DawnHorizon, light);
            for (int y = 0; y < Height; y++)
                Array.Fill(pixels, (Color32)Color.Lerp(horizon, top, y / (float)Height), y * Width, Width);
            int shift = frame * 2;
            for (int x = 0; x < Width; x++)
            {
                int far = (int)(130 + 20 * MathF.Sin((x + shift / 3) * 0.011f + 0.7f));
                int near = (int)(80 + 14 * MathF.Sin((x + shift) * 0.013f));
                for (int y = 0; y < far; y++) pixels[y * Width + x] = y < near ? NearHills : FarHills;
                int bank = (int)(40 + 6 * MathF.Sin((x + shift) * 0.02f));
                for (int y = 0; y < bank; y++) pixels[y * Width + x] = y < 22 ? River : y < 30 ? Road : NearHills;
            }
            if (t > 0.75f)
            {
                int rise = (int)((t - 0.75f) / 0.25f * 30f);
                foreach (int houseX in HouseLefts) DrawHouse(pixels, Width - houseX - 40, 80 + rise - 30);
            }
            target.MarkDirty(new RectInt(0, 0, Width, Height));
        }

        static void DrawCredits(int frame, Texture2D target)
        {
            var pixels = target.RawPixels;
            Array.Fill(pixels, Paper);
            // The pencil line so far: a wave that crosses the sheet as the credits go by.
            int drawn = (int)(frame / (float)(CreditsFrames - 1) * Width);
            for (int x = 0; x < drawn; x++)
            {
                int y = (int)(Height * 0.55f + 60 * MathF.Sin(x * 0.025f) * MathF.Sin(x * 0.004f + 0.5f));
                for (int dy = -2; dy <= 2; dy++)
                    if (y + dy >= 0 && y + dy < Height) pixels[(y + dy) * Width + x] = Ink;
            }
            target.MarkDirty(new RectInt(0, 0, Width, Height));
        }

        static void DrawDawn(int frame, Texture2D target)
        {
            var pixels = target.RawPixels;
            float dawn = frame / (float)(OpeningFrames - 1);
            var top = Color.Lerp(NightSky, DaySky, dawn);
            var horizon = Color.Lerp(NightHorizon, DawnHorizon, MathF.Min(1f, dawn * 1.5f));
            for (int y = 0; y < Height; y++)
                Array.Fill(pixels, (Color32)Color.Lerp(horizon, top, y / (float)Height), y * Width, Width);

            int sunY = (int)(40 + dawn * 200), sunX = Width * 2 / 3, radius = 34;
            for (int y = Math.Max(0, sunY - radius); y < Math.Min(Height, sunY + radius); y++)
                for (int x = sunX - radius; x < sunX + radius; x++)
                    if ((x - sunX) * (x - sunX) + (y - sunY) * (y - sunY) <= radius * radius) pixels[y * Width + x] = Sun;

            for (int x = 0; x < Width; x++)
            {
                int far = (int)(120 + 22 * MathF.Sin(x * 0.012f + 1.3f) + 10 * MathF.Sin(x * 0.031f));
                int near = (int)(70 + 18 * MathF.Sin(x * 0.009f) + 6 * MathF.Sin(x * 0.05f + 2f));
                for (int y = 0; y < far; y++) pixels[y * Width + x] = y < near ? NearHills : FarHills;
            }
            foreach (int houseX in HouseLefts) DrawHouse(pixels, houseX, 78);
            target.MarkDirty(new RectInt(0, 0, Width, Height));
        }

        static void DrawHouse(Color32[] pixels, int left, int ground)
        {
            const int wide = 40, tall = 28, roof = 22;
            for (int y = ground; y < ground + tall; y++) Array.Fill(pixels, Wall, y * Width + left, wide);
            for (int row = 0; row < roof; row++)
            {
                int inset = row * (wide / 2 + 4) / roof;
                int start = left - 4 + inset, length = wide + 8 - 2 * inset;
                Array.Fill(pixels, Roof, (ground + tall + row) * Width + start, length);
            }
        }
    }
}
