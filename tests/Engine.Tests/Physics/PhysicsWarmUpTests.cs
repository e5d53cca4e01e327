using Vaultbreak.Engine.Physics;

namespace Vaultbreak.Engine.Tests.Physics;

public class PhysicsWarmUpTests
{
    // The warm-up is only worth its start-up time if its bodies really meet: a world that touches
    // nothing would compile nothing of the solver, and the game would say nothing about it.
    [Fact]
    public void Every_body_of_the_warm_up_lands_and_every_probe_is_found_in_the_ground()
    {
        Assert.True(PhysicsWarmUp.Run());
    }
}
