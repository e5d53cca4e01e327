/*
 * Checks that light baked into vertex colours agrees with light computed directly, and that the
 * disk cache hands back the same meshes. LightBakeTests bakes a small floor under a lamp and a
 * moonlit sky, then reads colours through Stored, which repeats the rounding to bytes so that
 * comparisons include the loss of storage. BakeCacheTests opens a new BakeCache on the same
 * directory where a result has to come from disk, and uses the Hits and Misses counters to tell
 * reading from baking.
 */
using System.Numerics;
using Vaultbreak.Desktop.Backends.Lighting;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Tests;

public class LightBakeTests
{
    /// <summary>
    /// The moon direction points from the moon down to the ground, so a surface's share of
    /// moonlight is the dot product of its normal with the negated direction.
    /// </summary>
    private static readonly BakeSky Sky = new(new Vector3(0.25f, 0.26f, 0.3f), Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f)), new Vector3(0.33f, 0.36f, 0.45f));
    private static readonly BakeLamp WarmLamp = new(new Vector3(0.5f, 1.2f, -0.3f), new Vector3(1.4f, 1.0f, 0.6f), 3.5f);

    // A 4 x 4 m floor facing up: two triangles, short enough that only a lamp makes the bake split it.
    private static Mesh Floor() => MeshFactory.Plane(4f, 4f);

    // The light the colours carry once stored in bytes, as the shader reads it.
    private static Vector3 Stored(Color c) =>
        new(LightBaker.Decode(MathF.Round(c.R * 255f) / 255f), LightBaker.Decode(MathF.Round(c.G * 255f) / 255f), LightBaker.Decode(MathF.Round(c.B * 255f) / 255f));

    [Fact]
    public void A_floor_out_of_every_lamps_reach_keeps_its_two_triangles_and_carries_ambient_and_moon()
    {
        var far = WarmLamp with { Position = new Vector3(40f, 1f, 0f) };
        var baked = LightBaker.Bake(Floor(), [far], Sky, twoSided: false);

        // Four vertices are the plane's own corners, shared by its two triangles, so nothing was
        // split.
        Assert.Equal(4, baked.VertexCount);
        // The normalised direction has a Y of about -0.88, so red comes to 0.25 + 0.33 * 0.88, or
        // about 0.54. The 0.02 allowed below covers the rounding to bytes.
        var expected = Sky.Ambient + Sky.MoonColor * Vector3.Dot(Vector3.UnitY, -Sky.MoonDirection);
        foreach (var c in baked.Colors!) Assert.True(Vector3.Distance(expected, Stored(c)) < 0.02f, $"{Stored(c)} vs {expected}");
    }

    [Fact]
    public void Under_a_lamp_the_floor_is_split_until_the_blended_colours_follow_the_lamps_pool()
    {
        var lamps = new[] { WarmLamp };
        var baked = LightBaker.Bake(Floor(), lamps, Sky, twoSided: false);
        Assert.True(baked.VertexCount > 20, $"only {baked.VertexCount} vertices");

        // Anywhere on the floor, what the rasteriser blends from the corners is close to the true light.
        var rng = new Random(7);
        // Only red is compared, the lamp's strongest channel at 1.4, and the largest gap over all
        // samples decides. The fixed seed repeats the same sample points on each run.
        float worst = 0f;
        var idx = baked.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int s = 0; s < 4; s++)
            {
                float u = (float)rng.NextDouble(), v = (float)rng.NextDouble();
                // Two random numbers cover a square, and its far half is folded back into the
                // triangle: 0.9 and 0.6 become 0.1 and 0.4, leaving 0.5 for w. Without the fold w
                // could be negative and the point outside the triangle.
                if (u + v > 1f) (u, v) = (1f - u, 1f - v);
                float w = 1f - u - v;
                var p = baked.Positions[idx[t]] * w + baked.Positions[idx[t + 1]] * u + baked.Positions[idx[t + 2]] * v;
                // Each corner is decoded before blending, because the encoding is not assumed to
                // be linear and a blend of encoded values could differ.
                var blended = Stored(baked.Colors![idx[t]]) * w + Stored(baked.Colors[idx[t + 1]]) * u + Stored(baked.Colors[idx[t + 2]]) * v;
                var truth = LightBaker.LightAt(p, Vector3.UnitY, lamps, Sky, twoSided: false);
                worst = MathF.Max(worst, MathF.Abs(blended.X - truth.X));
            }
        Assert.True(worst < 0.12f, $"worst gap {worst}");
    }

    [Fact]
    public void The_split_floor_has_no_cracks_and_keeps_its_facing()
    {
        var baked = LightBaker.Bake(Floor(), [WarmLamp], Sky, twoSided: false);

        // Every edge inside the floor is shared by two triangles: a split on one side only would leave a T-junction.
        var uses = new Dictionary<(int, int), int>();
        var idx = baked.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = idx[t + k], b = idx[t + (k + 1) % 3];
                // The smaller index goes first, so that both triangles count the same edge
                // whichever way they run along it. This relies on neighbours sharing vertices by
                // index: two vertices at one position would count as separate edges and fail the
                // test.
                var key = a < b ? (a, b) : (b, a);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        foreach (var ((a, b), count) in uses)
        {
            var pa = baked.Positions[a]; var pb = baked.Positions[b];
            // The floor reaches from -2 to 2 on X and Z. An edge is on the rim when one end lies
            // at that limit and the other has the same coordinate, and such an edge belongs to one
            // triangle only.
            bool onRim = (MathF.Abs(pa.X) > 1.999f && MathF.Abs(pa.X - pb.X) < 1e-4f) || (MathF.Abs(pa.Z) > 1.999f && MathF.Abs(pa.Z - pb.Z) < 1e-4f);
            Assert.True(count == (onRim ? 1 : 2), $"edge {pa}-{pb} used {count} times");
        }
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The cross product of two sides points up while the corners keep their winding. A
            // triangle squashed to no area gives zero and fails as well.
            var face = Vector3.Cross(baked.Positions[idx[t + 1]] - baked.Positions[idx[t]], baked.Positions[idx[t + 2]] - baked.Positions[idx[t]]);
            Assert.True(face.Y > 0f, "a split triangle turned over");
        }
    }

    [Fact]
    public void The_lamps_light_rises_towards_it_and_a_tint_darkens_it()
    {
        var floor = Floor();
        // The same geometry with every vertex at half grey, so the tint is the only difference
        // between the two bakes.
        var tinted = new Mesh("tinted", floor.Positions, floor.Normals, floor.Uvs, floor.Indices,
            Enumerable.Repeat(new Color(0.5f, 0.5f, 0.5f), floor.VertexCount).ToArray());
        var plain = LightBaker.Bake(floor, [WarmLamp], Sky, twoSided: false);
        var dark = LightBaker.Bake(tinted, [WarmLamp], Sky, twoSided: false);

        var under = new Vector3(WarmLamp.Position.X, 0f, WarmLamp.Position.Z);
        // The bake decides where vertices lie, so a point is read at the closest one.
        int Nearest(Mesh m, Vector3 p) => Enumerable.Range(0, m.VertexCount).MinBy(i => Vector3.DistanceSquared(m.Positions[i], p));
        float Red(Mesh m, Vector3 p) => Stored(m.Colors![Nearest(m, p)]).X;
        // The comparison point is a corner of the floor about 3.6 m from the lamp, while the point
        // under it is 1.2 m away.
        Assert.True(Red(plain, under) > Red(plain, new Vector3(-2f, 0f, 2f)) + 0.3f);
        // One decimal place leaves room for byte rounding.
        Assert.Equal(Red(plain, under) * 0.5f, Red(dark, under), 1);
    }

    [Fact]
    public void A_lit_floor_parts_into_cool_triangles_below_the_roll_off_and_the_pool_under_the_lamp()
    {
        // The stronger lamp lifts part of the floor past 0.8, so that both halves of the split
        // exist.
        var bright = WarmLamp with { Color = new Vector3(4f, 3f, 2f) };
        var baked = LightBaker.Bake(Floor(), [bright], Sky, twoSided: false);
        var (cool, hot) = HeatSplit.Split(baked, 0.8f);

        Assert.NotNull(cool); Assert.NotNull(hot);
        // The counts must add up, so a triangle that was dropped or put in both halves would show.
        Assert.Equal(baked.TriangleCount, cool!.TriangleCount + hot!.TriangleCount);
        Assert.True(LightBaker.Brightest(cool) <= 0.8f);
        // Every hot triangle has a corner past the roll-off; the pool is under the lamp.
        for (int t = 0; t < hot.Indices.Length; t += 3)
            Assert.Contains(hot.Indices.Skip(t).Take(3), i => MathF.Max(Stored(hot.Colors![i]).X, MathF.Max(Stored(hot.Colors[i]).Y, Stored(hot.Colors[i]).Z)) > 0.8f);
        Assert.True(Vector3.Distance(hot.Bounds.Center with { Y = 0f }, WarmLamp.Position with { Y = 0f }) < 1f);

        // With the lamp 40 m away the brightest channel is blue at about 0.70, below 0.8, so the
        // whole mesh comes back as the cool part and the hot part is null.
        var dim = LightBaker.Bake(Floor(), [WarmLamp with { Position = new Vector3(40f, 1f, 0f) }], Sky, twoSided: false);
        Assert.Equal((dim, (Mesh?)null), HeatSplit.Split(dim, 0.8f));
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(3.5f)]
    public void Stored_light_keeps_its_steps_small_from_dim_to_bright(float light)
    {
        // The round trip through one byte may lose 5 percent plus 0.002: at 0.05 that allows
        // 0.0045, at 3.5 it allows 0.177.
        float back = LightBaker.Decode(MathF.Round(LightBaker.Encode(light) * 255f) / 255f);
        Assert.True(MathF.Abs(back - light) <= light * 0.05f + 0.002f, $"{light} came back as {back}");
    }
}

public sealed class BakeCacheTests : IDisposable
{
    private static readonly BakeSky Sky = new(new Vector3(0.25f), -Vector3.UnitY, new Vector3(0.3f));
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with a directory of its own
    /// and no entries.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vb-bake-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Only the X position varies, so a different argument is enough to make a different bake.
    /// </summary>
    private static BakeLamp Lamp(float x) => new(new Vector3(x, 1f, 0f), new Vector3(1.2f, 1f, 0.7f), 3f);

    [Fact]
    public void A_second_level_load_reads_what_the_first_baked_and_draws_it_the_same()
    {
        var floor = MeshFactory.Plane(4f, 4f);
        var first = new BakeCache(_dir).GetOrBake(floor, [Lamp(0f)], Sky, false);
        // A second cache object has nothing in memory from the first, so its hit has to come from
        // the file.
        var cache = new BakeCache(_dir);
        var again = cache.GetOrBake(floor, [Lamp(0f)], Sky, false);

        Assert.Equal((1, 0), (cache.Hits, cache.Misses));
        Assert.Equal(first.Positions, again.Positions);
        Assert.Equal(first.Indices, again.Indices);
        // Colours are compared as the bytes handed to Raylib, so a difference too small to be
        // drawn does not count.
        Assert.Equal(first.Colors!.Select(RaylibBytes), again.Colors!.Select(RaylibBytes));
    }

    [Fact]
    public void A_moved_lamp_is_baked_afresh()
    {
        var floor = MeshFactory.Plane(4f, 4f);
        var cache = new BakeCache(_dir);
        cache.GetOrBake(floor, [Lamp(0f)], Sky, false);
        cache.GetOrBake(floor, [Lamp(0.5f)], Sky, false);
        Assert.Equal((0, 2), (cache.Hits, cache.Misses));
    }

    [Fact]
    public void Batches_of_one_shape_stored_at_the_same_moment_leave_one_good_entry()
    {
        // A level load bakes its batches side by side; two of the same shape must not write into one aside file.
        var floor = MeshFactory.Plane(4f, 4f);
        var cache = new BakeCache(_dir);
        Parallel.For(0, 16, _ => cache.GetOrBake(floor, [Lamp(0f)], Sky, false));
        // How the 16 calls divide into hits and misses depends on timing, so only their sum is
        // fixed.
        Assert.Equal(16, cache.Hits + cache.Misses);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        var after = new BakeCache(_dir);
        after.GetOrBake(floor, [Lamp(0f)], Sky, false);
        Assert.Equal((1, 0), (after.Hits, after.Misses));
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("empty")]
    public void A_damaged_entry_is_baked_again_and_mended(string damage)
    {
        var floor = MeshFactory.Plane(4f, 4f);
        var fresh = new BakeCache(_dir).GetOrBake(floor, [Lamp(0f)], Sky, false);
        string file = Directory.GetFiles(_dir, "*.bake").Single();
        var bytes = File.ReadAllBytes(file);
        // The flip changes one bit of byte 40 and leaves the length alone, so only a check of the
        // content can notice it. The other two cases shorten the file, down to nothing.
        bytes = damage switch
        {
            "flip" => bytes.Select((b, i) => i == 40 ? (byte)(b ^ 0x10) : b).ToArray(),
            "truncate" => bytes[..(bytes.Length / 2)],
            _ => [],
        };
        File.WriteAllBytes(file, bytes);

        var cache = new BakeCache(_dir);
        var rebaked = cache.GetOrBake(floor, [Lamp(0f)], Sky, false);
        // A damaged entry counts as a miss instead of throwing, and the hit further down shows
        // that a good file replaced it.
        Assert.Equal((0, 1), (cache.Hits, cache.Misses));
        Assert.Equal(fresh.Positions, rebaked.Positions);

        var after = new BakeCache(_dir);
        after.GetOrBake(floor, [Lamp(0f)], Sky, false);
        Assert.Equal(1, after.Hits);
    }

    [Fact]
    public void Entries_no_level_read_for_a_month_are_cleared_and_the_rest_kept()
    {
        var floor = MeshFactory.Plane(4f, 4f);
        var cache = new BakeCache(_dir);
        cache.GetOrBake(floor, [Lamp(0f)], Sky, false);
        cache.GetOrBake(floor, [Lamp(1f)], Sky, false);
        var files = Directory.GetFiles(_dir, "*.bake");
        // One day past the limit makes this entry stale, while the other keeps its fresh time.
        File.SetLastWriteTimeUtc(files[0], DateTime.UtcNow.AddDays(-(BakeCache.KeepDays + 1)));
        string unrelated = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(unrelated, "kept");
        File.SetLastWriteTimeUtc(unrelated, DateTime.UtcNow.AddDays(-400));

        // A new run's first use clears out what has gone stale, and only the cache's own files.
        new BakeCache(_dir).GetOrBake(floor, [Lamp(2f)], Sky, false);
        Assert.False(File.Exists(files[0]));
        Assert.True(File.Exists(files[1]));
        Assert.True(File.Exists(unrelated));
    }

    private static uint RaylibBytes(Color c)
    {
        var b = Vaultbreak.Desktop.Backends.RaylibColors.ToRaylib(c);
        // Packs the four channels into one number, red lowest, so that whole colours compare at
        // once.
        return b.R | (uint)b.G << 8 | (uint)b.B << 16 | (uint)b.A << 24;
    }
}
