using System.Numerics;
using Vaultbreak.Content.Meshes;
using Vaultbreak.Engine.Rendering;
using Xunit;

namespace Vaultbreak.Content.Tests.Meshes;

/// <summary>The model points the weapon logic relies on sit where the eye expects them.</summary>
public class GunModelTests
{
    public static TheoryData<int> Guns => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Guns))]
    public void MuzzleIsAtTheFrontOfTheGun(int gun)
    {
        var model = GunModels.Of(gun);
        float front = Parts(model).Max(m => m.Bounds.Max.Z);
        Assert.InRange(model.Muzzle.Z, front - 0.003f, front + 0.01f);
        Assert.InRange(MathF.Abs(model.Muzzle.X), 0f, 0.001f);
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void CasesLeaveFromTheRightSideOfTheReceiver(int gun)
    {
        var model = GunModels.Of(gun);
        var e = model.Eject;
        // Where a line across the gun through the port meets the receiver's right face.
        var hits = Hits(model, v => new Vector3(v.Z, v.Y, v.X), new Vector2(e.Z, e.Y)).ToList();
        Assert.NotEmpty(hits);
        float side = hits.Max();
        Assert.True(side > 0.01f, $"gun {gun}: the port is not on the right side");
        Assert.InRange(e.X, side - 0.001f, side + 0.004f);
        Assert.InRange(e.Z, -0.1f, model.Muzzle.Z * 0.3f);
    }

    [Theory]
    [MemberData(nameof(Guns))]
    public void AimedSightLineIsClearAndEndsOnTheFrontSight(int gun)
    {
        var model = GunModels.Of(gun);
        float h = GunModels.SightHeight(gun);
        Assert.Null(FirstHit(model, h + 0.0015f));
        var hit = FirstHit(model, h - 0.0015f);
        Assert.NotNull(hit);
        // Nothing nearer the eye than the front sight covers it.
        Assert.True(hit > model.Muzzle.Z - 0.12f, $"gun {gun}: the sight line is blocked at z = {hit}");
    }

    private static IEnumerable<Mesh> Parts(GunModel m)
    {
        yield return m.Metal;
        yield return m.Furniture;
    }

    // The nearest z where a line along the bore at height y, through x = 0, meets the gun.
    private static float? FirstHit(GunModel model, float y)
    {
        float? best = null;
        foreach (float z in Hits(model, v => v, new Vector2(0f, y))) if (best == null || z < best) best = z;
        return best;
    }

    // Every crossing of the gun's surfaces by a line along the swizzle's third axis through the point.
    private static IEnumerable<float> Hits(GunModel model, Func<Vector3, Vector3> swizzle, Vector2 at)
    {
        foreach (var mesh in Parts(model))
        {
            var pos = mesh.Positions;
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
                if (Cross(swizzle(pos[idx[t]]), swizzle(pos[idx[t + 1]]), swizzle(pos[idx[t + 2]]), at) is float w) yield return w;
        }
    }

    private static float? Cross(Vector3 a, Vector3 b, Vector3 c, Vector2 p)
    {
        float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
        if (MathF.Abs(d) < 1e-12f) return null;
        float u = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d;
        float v = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d;
        float w = 1f - u - v;
        if (u < 0f || v < 0f || w < 0f) return null;
        return u * a.Z + v * b.Z + w * c.Z;
    }
}
