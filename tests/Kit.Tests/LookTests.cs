using Vaultbreak.Engine.Core;
using Vaultbreak.Kit.Look;

namespace Vaultbreak.Kit.Tests;

public class LookTests
{
    [Fact]
    public void Recoil_lifts_the_view_then_settles_back_and_pitch_stays_within_its_limits()
    {
        using var w = new KitWorld();
        var body = w.Scene.CreateObject("Player");
        var input = body.AddComponent<FakeInput>();
        var look = w.Scene.CreateObject("CameraRoot").AddComponent<LookController>();
        look.playerObj = body;
        w.Step();

        input.LookX = 1f;
        w.Step(10);
        input.LookX = 0f;
        Assert.Equal(30f, look.yaw, 0.01f);
        Assert.Equal(30f, body.Transform.EulerAngles.Y, 0.1f);

        look.recoilY = 3f;
        w.Step();
        Assert.True(look.ViewPitch < -2f);
        w.StepSeconds(1.5f);
        Assert.Equal(0f, look.ViewPitch, 0.01f);

        input.LookY = 100f;
        w.Step(3);
        Assert.Equal(look.minimumPitch, look.pitch);
        input.LookY = -100f;
        w.Step(3);
        Assert.Equal(look.maximumPitch, look.pitch);
    }
}
