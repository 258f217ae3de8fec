/*
 * Checks particles, lines, screen overlays, end-of-frame reads and the copying of renderers.
 * Particle tests drive time by hand through Simulate, and then look at the particle count or at a
 * rendered picture. Tests that render to a texture read its pixels, with rows counted from the
 * bottom, while screen tests step the player loop once and read the shared screen draw list or
 * grab the screen. Overlay positions count down from the top left, so reading them from a texture
 * needs the row flipped.
 */
using System.Numerics;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

public class EffectTests : WorldTest
{
    /// <summary>
    /// The object stays inactive until its settings are in place, so the system never becomes
    /// active with its default ones. With no rate and no start speed, particles come only from what
    /// a test adds and stay where they were let out until something moves them.
    /// </summary>
    static ParticleSystem MakeParticles()
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0;
        ps.StartSpeed = 0;
        ps.Loop = false;
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void BurstLetsOutItsCountWhenItsTimeComes()
    {
        var ps = MakeParticles();
        ps.Bursts.Add(new ParticleBurst(0.5f, 12));
        // The clock stands at 0.4 s, short of the burst at 0.5 s. The next call takes it to 0.6 s,
        // past the burst, and all twelve come at once.
        ps.Simulate(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        ps.Simulate(0.2f);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void ContinuousEmissionFollowsTheRateAndParticlesDieAtTheirLifetime()
    {
        var ps = MakeParticles();
        ps.RateOverTime = 10;
        ps.StartLifetime = 0.35f;
        for (int i = 0; i < 10; i++) ps.Simulate(0.1f); // one a tenth of a second, each living 0.35 s
        Assert.Equal(3, ps.ParticleCount);
        ps.Stop();
        // Stopping ends emission but leaves living particles to run out. Another 0.4 s outlasts
        // the 0.35 s lifetime, and only with none left is the system no longer playing.
        for (int i = 0; i < 4; i++) ps.Simulate(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        var cam = RenderTests.TextureCamera(4, Color.Clear); // sees -2..2
        var ps = MakeParticles();
        ps.GravityModifier = 1;
        ps.StartLifetime = 10;
        ps.StartSize = 1;
        ps.Emit(1);
        cam.Render();
        // Pixel centre 1.5 is world -0.5, exactly on the square's left and lower edges, so the
        // check also needs those edges to count as inside.
        Assert.Equal(255, cam.TargetTexture.GetPixel32(1, 1).A); // the unit square around the origin covers pixel centre 1.5
        ps.Simulate(0.5f);
        ps.Simulate(0.5f); // fallen over 7 units in a second, out of view
        cam.TargetTexture.Clear(Color.Clear);
        cam.Render();
        // The particle still lives, since its lifetime is 10 s, so the empty picture comes from
        // its fall and not from its death.
        Assert.Equal(1, ps.ParticleCount);
        Assert.All(cam.TargetTexture.RawPixels, p => Assert.Equal(0, p.A));
    }

    [Fact]
    public void ColourOverLifetimeFadesAndTheTextureSwapsAtRunTime()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        var ps = MakeParticles();
        ps.StartLifetime = 1;
        ps.ColorOverLifetime = true;
        ps.StartLifeColor = Color.White;
        ps.EndLifeColor = new Color(1, 1, 1, 0);
        ps.Emit(1);
        // Half of the one-second lifetime brings alpha halfway from 1 to 0: 0.5 * 255 = 127.5,
        // stored as 128.
        ps.Simulate(0.5f);
        var picture = new Texture2D(2, 2) { Name = "piece of the drawing" };
        // The texture is set after the particle was let out, and the batch must still carry it.
        ps.Texture = picture;
        // A step of zero time draws the frame without ageing the particle, which keeps the alpha
        // at its halfway value.
        PlayerLoop.Step(0f);
        var list = DrawList.Screen;
        Assert.Same(picture, list.Batches.Single().Texture);
        Assert.Equal(128, list.Vertices[0].Color.A);
    }

    [Fact]
    public void LineCoversItsWidthAlongItsPoints()
    {
        var cam = RenderTests.TextureCamera(8, Color.Clear);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(-4, 0, 0));
        line.SetPosition(1, new Vector3(4, 0, 0));
        // A width of 2 about y = 0 covers world -1 to 1. The view starts at -4 with one unit a
        // pixel, so rows 3 and 4 are filled and rows 2 and 5 stay empty.
        line.StartWidth = line.EndWidth = 2;
        line.StartColor = new Color(1, 0, 0, 1);
        line.EndColor = new Color(0, 0, 1, 1);
        cam.Render();
        var rt = cam.TargetTexture;
        Assert.Equal(0, rt.GetPixel32(0, 2).A);
        Assert.Equal(255, rt.GetPixel32(0, 3).A);
        Assert.Equal(255, rt.GetPixel32(0, 4).A);
        Assert.Equal(0, rt.GetPixel32(0, 5).A);
        Assert.True(rt.GetPixel32(0, 4).R > rt.GetPixel32(7, 4).R);
        Assert.True(rt.GetPixel32(7, 4).B > rt.GetPixel32(0, 4).B);
    }

    [Fact]
    public void LinePointOutsideTheListIsLogged()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        // A new line has no points, so index 3 is out of range; the call logs an error and does
        // not throw.
        line.SetPosition(3, Vector3.One);
        Assert.True(Log.Contains(LogLevel.Error, "outside its 0 points"));
    }
}

public class OverlayTests : WorldTest
{
    /// <summary>A screen-space quad in virtual pixels, as UI text and images emit them.</summary>
    sealed class OverlayQuad : Renderer
    {
        public Rect Area;
        /// <summary>
        /// Null means no clipping.
        /// </summary>
        public RectInt? Clip;
        public override RenderSpace Space => RenderSpace.ScreenOverlay;

        /// <summary>
        /// The corners go bottom left, bottom right, top right, top left. As y runs down here, YMax
        /// is the bottom edge, and vertex 3 is the top left corner.
        /// </summary>
        protected internal override void Emit(RenderSink sink) =>
            sink.AddQuad(null, null, new System.Numerics.Vector3(Area.XMin, Area.YMax, 0), new System.Numerics.Vector3(Area.XMax, Area.YMax, 0),
                new System.Numerics.Vector3(Area.XMax, Area.YMin, 0), new System.Numerics.Vector3(Area.XMin, Area.YMin, 0),
                new Color32(255, 0, 0, 255), new Rect(0, 0, 1, 1), System.Numerics.Matrix4x4.Identity, Clip);
    }

    [Fact]
    public void OverlaysDrawOverEveryCameraInScreenPixelsAndHonourTheirClip()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.BackgroundColor = Color.Blue;
        var quad = new GameObject("ui").AddComponent<OverlayQuad>();
        quad.Area = new Rect(100, 200, 50, 40);
        // The clip begins 20 pixels inside the quad's left edge. It travels with the batch as it
        // is, and the vertices are not cut to it: vertex 3 stays at x 100.
        quad.Clip = new RectInt(120, 0, 1000, 1000);
        PlayerLoop.Step(1 / 60f);
        var v = DrawList.Screen.Vertices;
        Assert.Equal(new System.Numerics.Vector2(100, 200), v[3].Position); // top left stays top left
        Assert.Equal(new RectInt(120, 0, 1000, 1000), DrawList.Screen.Batches.Single().Clip);
    }

    [Fact]
    public void ScreenReadAtTheEndOfTheFrameSeesTheFinishedPicture()
    {
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.BackgroundColor = Color.Blue;
        var quad = new GameObject("ui").AddComponent<OverlayQuad>();
        quad.Area = new Rect(0, 0, 10, 10); // top-left corner of the screen
        Texture2D grabbed = null;
        var host = new GameObject("eyedropper").AddComponent<RoutineHost>();
        // The coroutine must start before the step, as it fills grabbed at the end of that same
        // frame; without it the asserts would meet null.
        host.StartCoroutine(Grab());
        PlayerLoop.Step(1 / 60f);
        // Texture rows count from the bottom, so screen row 5 from the top is 1080 - 1 - 5 = 1074.
        Assert.Equal(new Color32(255, 0, 0, 255), grabbed.GetPixel32(5, 1080 - 1 - 5));
        Assert.Equal(new Color32(0, 0, 255, 255), grabbed.GetPixel32(500, 500));

        System.Collections.IEnumerator Grab()
        {
            yield return new WaitForEndOfFrame();
            grabbed = new Texture2D(1920, 1080, TextureFormat.RGB24);
            grabbed.ReadPixels(new Rect(0, 0, 1920, 1080), 0, 0);
        }
    }

    sealed class RoutineHost : Component { }
}

public class CopyTests : WorldTest
{
    [Fact]
    public void InstantiatedRenderersKeepTheirSettings()
    {
        SortingLayer.Add("Front/Actor");
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SortingLayerName = "Front/Actor";
        line.SetPositions(new[] { System.Numerics.Vector3.Zero, System.Numerics.Vector3.One });
        var cam = line.GameObject.AddComponent<Camera>();
        cam.Aspect = 0.5f;
        var copy = EngineObject.Instantiate(line.GameObject);
        var copiedLine = copy.GetComponent<LineRenderer>();
        Assert.Equal("Front/Actor", copiedLine.SortingLayerName);
        Assert.Equal(2, copiedLine.PositionCount);
        // Moving the copy's point must leave the first line's point alone, which holds only if the
        // two do not share one list of points.
        copiedLine.SetPosition(1, System.Numerics.Vector3.UnitX);
        Assert.Equal(System.Numerics.Vector3.One, line.GetPosition(1));
        Assert.Equal(0.5f, copy.GetComponent<Camera>().Aspect);
    }
}
