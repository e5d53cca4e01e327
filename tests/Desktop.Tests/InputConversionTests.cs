using Raylib_cs;
using Vaultbreak.Desktop.Backends;
using Key = Vaultbreak.Engine.Input.Key;

namespace Vaultbreak.Desktop.Tests;

public class InputConversionTests
{
    [Theory]
    [InlineData(0f, -1f, 0f, 1f)]        // pushed away from the player: device -Y, ours +Y
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0.05f, -0.06f, 0f, 0f)]  // drift inside the dead zone
    [InlineData(0.55f, 0f, 0.5f, 0f)]    // rescaled past the dead zone, so the range stays 0..1
    [InlineData(0.8f, -0.8f, 0.7071f, 0.7071f)] // a diagonal past the rim is held to length 1
    [InlineData(float.NaN, 0f, 0f, 0f)]
    public void Sticks_flip_y_and_drop_the_dead_zone(float rawX, float rawY, float x, float y)
    {
        var v = GamepadReading.Stick(rawX, rawY);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    [Theory]
    [InlineData(new[] { -1f }, 0f)]
    [InlineData(new[] { 1f }, 1f)]
    [InlineData(new[] { -1f, 0f }, 0.4737f)] // half pulled once the trigger has been seen at rest
    [InlineData(new[] { 0f, 0f }, 0f)]       // a driver's untouched 0 is not half pulled
    [InlineData(new[] { 0f, 0.5f }, 0.7368f)]
    [InlineData(new[] { -0.95f }, 0f)]       // resting noise
    [InlineData(new[] { 1f, float.PositiveInfinity }, 0f)]
    public void Triggers_run_from_released_to_pulled(float[] raws, float expected)
    {
        var pad = new GamepadReading();
        float last = float.NaN;
        foreach (var raw in raws) last = pad.Trigger(1, raw);
        Assert.Equal(expected, last, 3);
    }

    [Fact]
    public void Every_key_has_its_own_device_code()
    {
        var seen = new Dictionary<KeyboardKey, Key>();
        foreach (var (key, code) in KeyMap.All)
        {
            Assert.NotEqual(KeyboardKey.Null, code);
            Assert.True(seen.TryAdd(code, key), $"{key} and {seen.GetValueOrDefault(code)} share {code}");
        }
        var mapped = KeyMap.All.ToArray().Select(p => p.key).ToHashSet();
        for (var k = Key.None + 1; k < Key.Count; k++) Assert.Contains(k, mapped);
    }

    [Theory]
    [InlineData(Key.W, KeyboardKey.W)]
    [InlineData(Key.Digit1, KeyboardKey.One)]
    [InlineData(Key.Digit0, KeyboardKey.Zero)]
    [InlineData(Key.F12, KeyboardKey.F12)]
    [InlineData(Key.Keypad9, KeyboardKey.Kp9)]
    [InlineData(Key.KeypadEnter, KeyboardKey.KpEnter)]
    [InlineData(Key.Equals, KeyboardKey.Equal)]
    [InlineData(Key.RightControl, KeyboardKey.RightControl)]
    public void Keys_map_by_position(Key key, KeyboardKey code) => Assert.Equal(code, KeyMap.CodeOf(key));
}
