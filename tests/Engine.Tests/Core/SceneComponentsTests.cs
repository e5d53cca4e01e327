/*
 * Checks that SceneComponents<Marker>, a list of components kept between calls, offers the same
 * live markers as a fresh search of the scene. The first test sends one kept list through a chain
 * of scene changes and compares it with FindComponents after each. The second reads the Gathered
 * count to tell when the list was built again and when it was reused.
 */
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Tests.Core;

public class SceneComponentsTests
{
    private sealed class Marker : Component { public string Label = ""; }
    private sealed class Other : Component { }

    // What the kept list offers, its dead and switched-off ones skipped, against a search of the scene now.
    private static void AgreesWithASearch(Scene scene, SceneComponents<Marker> kept)
    {
        var searched = new List<Marker>();
        scene.FindComponents(searched);
        var live = new List<Marker>();
        var all = kept.In(scene);
        // The kept list may hold components that are destroyed or switched off, so a caller has to
        // pass each entry through Live while walking it.
        for (int i = 0; i < all.Count; i++) if (SceneComponents<Marker>.Live(all[i])) live.Add(all[i]);
        // Sequences are compared, so the kept list must also be in the order the search gives.
        Assert.Equal(searched.Select(m => m.Label), live.Select(m => m.Label));
    }

    [Fact]
    public void The_kept_list_matches_a_search_of_the_scene_through_every_kind_of_change()
    {
        using var w = new TestWorld();
        var s = w.Scene;
        var a = s.CreateObject("A");
        a.AddComponent(new Marker { Label = "a" });
        var b = s.CreateObject("B");
        b.AddComponent(new Other());
        var kept = new SceneComponents<Marker>();

        // Order matters: each change acts on what the earlier ones left. Destroying B's marker
        // needs the entry that added it, and the copy needs C.
        var changes = new (string what, Action change)[]
        {
            ("nothing", () => { }),
            ("a new object", () => s.CreateObject("C").AddComponent(new Marker { Label = "c" })),
            ("a component on an object earlier in the scene", () => b.AddComponent(new Marker { Label = "b" })),
            ("a child of a switched-off object", () => { var p = s.CreateObject("P"); p.SetActive(false); p.AddChild("Q").AddComponent(new Marker { Label = "q" }); }),
            ("an object switched off", () => a.SetActive(false)),
            ("it switched on again", () => a.SetActive(true)),
            ("a component destroyed, not yet gone", () => s.Destroy(b.GetComponent<Marker>()!)),
            ("the frame's end", () => w.Step()),
            ("an object destroyed", () => { s.Destroy(a); w.Step(); }),
            ("a copy of an object", () => s.Copy(s.Find("C")!)),
        };
        foreach (var (what, change) in changes)
        {
            change();
            // All the changes share one test, so the failure is thrown again with the name of the
            // change that caused it.
            try { AgreesWithASearch(s, kept); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"after {what}: {e.Message}"); }
        }
    }

    [Fact]
    public void Frames_and_switching_objects_on_and_off_do_not_search_the_scene_again()
    {
        using var w = new TestWorld();
        var o = w.Scene.CreateObject("A");
        o.AddComponent(new Marker());
        var kept = new SceneComponents<Marker>();
        kept.In(w.Scene);
        for (int i = 0; i < 10; i++)
        {
            w.Step();
            o.SetActive(i % 2 == 0);
            kept.In(w.Scene);
        }
        Assert.Equal(1, kept.Gathered);
        // B has no marker, yet adding it makes the next In gather again, taking the count from 1
        // to 2.
        w.Scene.CreateObject("B");
        kept.In(w.Scene);
        Assert.Equal(2, kept.Gathered);
    }
}
