/*
 * Checks that RaylibRenderer.IntoDepthRange gives the held weapon and the world separate depth
 * bands that meet at -0.98, by projecting points at chosen distances.
 */
using System.Numerics;
using Vaultbreak.Desktop.Backends;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Tests;

public class DepthRangeTests
{
    private static float Depth(Matrix4x4 proj, float z)
    {
        // Dividing by W gives the final depth, where a smaller value is nearer.
        var c = Vector4.Transform(new Vector4(0.3f, -0.2f, z, 1f), proj);
        return c.Z / c.W;
    }

    [Fact]
    public void The_held_weapon_always_lies_in_front_of_the_world_and_each_keeps_its_order()
    {
        var world = RaylibRenderer.IntoDepthRange(Camera.Perspective(60f, 16f / 9f, 0.05f, 500f), -0.98f, 1f);
        var held = RaylibRenderer.IntoDepthRange(Camera.Perspective(60f, 16f / 9f, 0.01f, 50f), -1f, -0.98f);

        // Each near and far plane must land on an end of its band, compared to four decimals.
        Assert.Equal(-0.98f, Depth(world, 0.05f), 4);
        Assert.Equal(1f, Depth(world, 500f), 4);
        Assert.Equal(-1f, Depth(held, 0.01f), 4);
        Assert.Equal(-0.98f, Depth(held, 50f), 4);
        // The far end of the weapon's range is nearer than a wall the muzzle touches.
        Assert.True(Depth(held, 2f) < Depth(world, 0.06f));
        Assert.True(Depth(world, 3f) < Depth(world, 3.1f));
        Assert.True(Depth(held, 0.3f) < Depth(held, 0.31f));
    }
}
