/*
 * Checks PositionGrid against a plain walk of a list, which serves as the reference answer. The
 * first test moves items and their shared parent over twenty rounds, removes some halfway, and
 * puts the same questions to both sides. Asked cuts the grid's candidates down to the radius so
 * that they can be compared with Walk. The lookups rest on each Item's Id being its index in the
 * list, so that list must keep its order and its removed items.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Physics;
using Vaultbreak.Engine.Tests.Core;

namespace Vaultbreak.Engine.Tests.Physics;

public class PositionGridTests
{
    private sealed record Item(int Id);

    // What a walk down the whole list finds: those within the radius, in the order they were added.
    private static List<Item> Walk(List<(Item item, Transform t)> all, Vector3 at, float r) =>
        all.Where(x => Vector3.Distance(at, x.t.Position) < r).Select(x => x.item).ToList();

    /// <summary>
    /// Takes the full list even after removals, since Ids index into it. A removed item that the
    /// grid still returned would pass the filter and break the match with Walk.
    /// </summary>
    private static List<Item> Asked(PositionGrid<Item> grid, List<(Item item, Transform t)> all, Vector3 at, float r)
    {
        var near = new List<Item>();
        grid.Near(at, r, near);
        var within = near.Where(i => Vector3.Distance(at, all[i.Id].t.Position) < r).ToList();
        // Candidates beyond the radius are allowed; order and the within set are not negotiable.
        Assert.Equal(near.OrderBy(i => all.FindIndex(x => x.item == i)), near);
        return within;
    }

    [Fact]
    public void Answers_match_a_walk_of_every_item_as_they_move_are_reparented_and_removed()
    {
        using var w = new TestWorld();
        // The fixed seed repeats the same moves on each run, so a failure can be reproduced.
        var rng = new Random(3);
        var grid = new PositionGrid<Item>(8f);
        var group = w.Scene.CreateObject("group").Transform;
        var all = new List<(Item item, Transform t)>();
        var entries = new List<PositionGrid<Item>.Entry>();
        for (int i = 0; i < 300; i++)
        {
            var t = w.Scene.CreateObject($"n{i}").Transform;
            if (i % 3 == 0) t.SetParent(group, false);
            t.LocalPosition = new Vector3(rng.NextSingle() * 120f - 60f, 0f, rng.NextSingle() * 120f - 60f);
            all.Add((new Item(i), t));
            entries.Add(grid.Add(all[i].item, t));
        }
        // Items exactly on cell edges and at the same spot as others, where ties are decided by order.
        all[1].t.Position = new Vector3(8f, 0f, 16f);
        all[2].t.Position = new Vector3(8f, 0f, 16f);
        for (int round = 0; round < 20; round++)
        {
            for (int k = 0; k < 40; k++) all[rng.Next(all.Count)].t.Position += new Vector3(rng.NextSingle() * 30f - 15f, 0f, rng.NextSingle() * 30f - 15f);
            // Moving the parent moves a third of them at once, none of them touched itself.
            group.Position += new Vector3(rng.NextSingle() * 10f - 5f, 0f, 0f);
            if (round == 10)
                for (int i = 0; i < all.Count; i += 7) grid.Remove(entries[i]);
            var live = round >= 10 ? all.Where((_, i) => i % 7 != 0).ToList() : all;
            // From far below the cell size of 8, through exactly one cell, to a radius that no
            // item can lie beyond.
            foreach (float r in new[] { 0.5f, 8f, 15f, 30f, 500f, float.PositiveInfinity })
            {
                var at = new Vector3(rng.NextSingle() * 100f - 50f, 0f, rng.NextSingle() * 100f - 50f);
                Assert.Equal(Walk(live, at, r), Asked(grid, all, at, r));
            }
            Assert.Equal(Walk(live, new Vector3(8f, 0f, 16f), 0.1f), Asked(grid, all, new Vector3(8f, 0f, 16f), 0.1f));
        }
        // The division rounds up: indices 0, 7, ... 294 are (300 + 6) / 7 = 43 removed items,
        // which leaves 257.
        Assert.Equal(all.Count - (all.Count + 6) / 7, grid.Count);
    }

    [Fact]
    public void A_removed_item_stops_following_its_transform()
    {
        using var w = new TestWorld();
        var grid = new PositionGrid<Item>(4f);
        var t = w.Scene.CreateObject("a").Transform;
        var e = grid.Add(new Item(0), t);
        grid.Remove(e);
        // A second removal of the same entry must do no harm.
        grid.Remove(e);
        // About 1.4 m from the query point, so only the removal can explain an empty answer.
        t.Position = new Vector3(1f, 0f, 1f);
        var near = new List<Item>();
        grid.Near(Vector3.Zero, 10f, near);
        Assert.Empty(near);
        Assert.Throws<ArgumentOutOfRangeException>(() => new PositionGrid<Item>(0f));
    }
}
