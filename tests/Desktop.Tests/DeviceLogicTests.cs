/*
 * Feeds raw device values to the input and audio translators and checks what comes out, with no
 * window or hardware. Axes, buttons, keys, typed characters and samples are plain calls with a
 * result. The finger tests go through the engine: FingerIds.Apply writes to the shared input feed,
 * and PlayerLoop.Step must run before Input shows the change. That state is static, so the world
 * is reset around each test.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Sketchbound.Desktop.Devices;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Desktop.Tests;

/// <summary>The device layer's translations, checked without devices: pads, touch screens and sound cards are absent here.</summary>
[Collection(WindowCollection.Name)]
public class DeviceLogicTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, data rows included, so this and Dispose run
    /// around every one.
    /// </summary>
    public DeviceLogicTests() => World.Reset();
    public void Dispose() => World.Reset();

    [Theory]
    [InlineData(GamepadElement.LeftStickX, 32767, 1f)]
    [InlineData(GamepadElement.LeftStickX, -32768, -1f)]
    [InlineData(GamepadElement.LeftStickY, -32768, 1f)]      // SDL's y grows downwards
    [InlineData(GamepadElement.RightStickY, 16384, -0.5f)]
    [InlineData(GamepadElement.LeftTrigger, 32767, 1f)]
    [InlineData(GamepadElement.RightTrigger, 0, 0f)]
    public void PadAxesBecomeUnitValuesWithYUp(GamepadElement element, short raw, float expected)
    {
        // Three decimals absorb the uneven range of a short: 16384 / 32767 is 0.50002 and still
        // counts as 0.5.
        Assert.Equal(expected, SdlPadLayout.AxisValue(element, raw), 3);
    }

    [Fact]
    public void EveryPadButtonLandsOnADistinctElement()
    {
        var elements = SdlPadLayout.Buttons.Select(b => b.element).ToList();
        Assert.Equal(elements.Count, elements.Distinct().Count());
        // Single also fails if button 1 is missing or listed twice.
        Assert.Equal(GamepadElement.ActionBottomRow2, SdlPadLayout.Buttons.Single(b => b.sdl == 1).element);
    }

    [Fact]
    public void FingersTakeTheSmallestFreeIdAndEndWhenLifted()
    {
        var ids = new FingerIds();
        var feed = Engine.Input.Input.Feed;
        ids.Apply(new[] { ((1L, 900L), new Vector2(10, 10)), ((1L, 901L), new Vector2(20, 20)) }, true, feed);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(new[] { 0, 1 }, Engine.Input.Input.Touches.Select(t => t.FingerId));

        // Each call lists the fingers that are down now; 900 is absent, so it was lifted and its
        // id 0 becomes free for 902 below.
        ids.Apply(new[] { ((1L, 901L), new Vector2(25, 20)) }, true, feed);
        PlayerLoop.Step(1 / 60f);
        ids.Apply(new[] { ((1L, 901L), new Vector2(25, 20)), ((1L, 902L), new Vector2(5, 5)) }, true, feed);
        PlayerLoop.Step(1 / 60f);
        // ToDictionary throws on a repeated key, so this also proves that no two touches share an
        // id.
        var touches = Engine.Input.Input.Touches.ToDictionary(t => t.FingerId);
        Assert.Equal(TouchPhase.Stationary, touches[1].Phase);
        Assert.Equal(TouchPhase.Began, touches[0].Phase);
        Assert.Equal(new Vector2(5, 5), touches[0].Position);
    }

    [Fact]
    public void FingersAreCanceledWhenTheWindowLosesFocus()
    {
        var ids = new FingerIds();
        var feed = Engine.Input.Input.Feed;
        ids.Apply(new[] { ((2L, 7L), new Vector2(10, 10)) }, true, feed);
        PlayerLoop.Step(1 / 60f);
        // The false stands for lost focus. The touch must still be listed for this step, or its
        // cancellation could not be read.
        ids.Apply(Array.Empty<((long, long), Vector2)>(), false, feed);
        PlayerLoop.Step(1 / 60f);
        Assert.Equal(TouchPhase.Canceled, Engine.Input.Input.GetTouch(0).Phase);
    }

    [Theory]
    [InlineData(XnaKeys.W, Key.W)]
    [InlineData(XnaKeys.D7, Key.Alpha7)]
    [InlineData(XnaKeys.F12, Key.F12)]
    [InlineData(XnaKeys.Escape, Key.Escape)]
    [InlineData(XnaKeys.Left, Key.LeftArrow)]
    [InlineData(XnaKeys.LeftShift, Key.LeftShift)]
    [InlineData(XnaKeys.Zoom, Key.None)]
    public void FrameworkKeysBecomeEngineKeys(XnaKeys key, Key expected)
    {
        // Zoom has no engine key and must give None instead of throwing.
        Assert.Equal(expected, KeyboardFeed.ToKey(key));
    }

    [Theory]
    [InlineData('a', "a")]
    [InlineData('é', "é")]
    [InlineData('\b', "\b")]
    [InlineData('\r', "\n")]
    [InlineData('\t', null)]
    [InlineData('\u001b', null)]
    public void TypedCharactersKeepTextBackspaceAndEnterOnly(char typed, string text)
    {
        Assert.Equal(text, KeyboardFeed.TypedText(typed));
    }

    [Fact]
    public void TheMixBecomesSixteenBitSamplesClippedAtFullScale()
    {
        var bytes = new byte[8];
        AudioFeed.ToPcm16(new[] { 0f, 1f, -2f, 0.5f }, bytes);
        // Joins the low byte first, then the high one; the cast restores the sign, so 01 80 reads
        // as -32767.
        short At(int i) => (short)(bytes[i * 2] | bytes[i * 2 + 1] << 8);
        // -2 is clipped to -1 and becomes -32767; 0.5 gives 16383.5, rounded to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384 }, new[] { At(0), At(1), At(2), At(3) });
    }
}
