/*
 * Checks that the desktop options for mouse sensitivity, inverted Y and field of view reach the
 * look and aim controllers through DesktopView. Player builds a scene with a fake mouse and
 * attaches the view, and the tests set options before or after that and read the controllers.
 * Profile and options are static, so the constructor replaces both with in-memory stores before
 * each case.
 */
using Vaultbreak.Engine.Storage;
using Vaultbreak.Game.frontend;
using Vaultbreak.Kit.Aim;
using Vaultbreak.Kit.Look;

namespace Vaultbreak.Game.Tests.frontend;

[Collection("static game state")]
public sealed class DesktopViewTests : IDisposable
{
    sealed class Mouse : Engine.Core.Component, ILookInput
    {
        public float x, y;
        public System.Numerics.Vector2 LookDelta => new(x, y);
    }

    public DesktopViewTests()
    {
        Profile.Current = ProfileStore.CreateInMemory();
        DesktopOptions.Use(SettingsFile.InMemory());
    }
    public void Dispose() => Profile.Current = null!;

    static (GameWorld world, LookController look, AimController aim, Mouse mouse) Player()
    {
        LookController look = null!; AimController aim = null!; Mouse mouse = null!;
        var world = new GameWorld(s =>
        {
            var player = s.CreateObject("Player");
            mouse = player.AddComponent<Mouse>();
            var cam = s.CreateObject("Camera", player.Transform);
            look = cam.AddComponent<LookController>();
            look.playerObj = player;
            // Kept at 1 so that only the option under test scales the movement.
            look.sensitivity = 1f;
            aim = player.AddComponent<AimController>();
            player.AddComponent<DesktopView>().Attach(look, aim);
        });
        // One frame passes before the tests take their starting angles.
        world.Step();
        return (world, look, aim, mouse);
    }

    [Theory]
    [InlineData(1f, false, 10f, 5f)]
    [InlineData(2.5f, false, 25f, 12.5f)]
    [InlineData(0.5f, true, 5f, -2.5f)]
    public void MouseLookIsScaledByTheSensitivityAndInvertedOnRequest(float sensitivity, bool invert, float yaw, float up)
    {
        DesktopOptions.MouseSensitivity = sensitivity;
        DesktopOptions.InvertY = invert;
        var (world, look, _, mouse) = Player();
        using (world)
        {
            float yaw0 = look.yaw, pitch0 = look.pitch;
            mouse.x = 10f; mouse.y = 5f;
            world.Step();
            mouse.x = 0f; mouse.y = 0f;
            Assert.Equal(yaw, look.yaw - yaw0, 3);
            // Pitch runs opposite to upward movement. A delta of 5 at 2.5 gives 12.5 up and so
            // -12.5 pitch; at 0.5 inverted it gives +2.5.
            Assert.Equal(-up, look.pitch - pitch0, 3);
        }
    }

    [Fact]
    public void TheStoredFieldOfViewIsTheNormalViewAndFollowsTheSlider()
    {
        DesktopOptions.FieldOfView = 100f;
        var (world, _, aim, _) = Player();
        using (world)
        {
            Assert.Equal(100f, aim.defaultFov);
            DesktopOptions.FieldOfView = 75f;
            // No frame runs after the option changes, so the new value must be pushed to the aim
            // controller at once.
            Assert.Equal(75f, aim.defaultFov);
        }
        // A player that is gone no longer listens.
        DesktopOptions.FieldOfView = 80f;
        Assert.Equal(75f, aim.defaultFov);
    }
}
