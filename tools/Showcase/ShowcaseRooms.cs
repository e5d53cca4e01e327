using System.Diagnostics.CodeAnalysis;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Tools.Showcase;

/// <summary>A showcase room: a scene name and its builder, registered as the only scene of the run.</summary>
public sealed record ShowcaseRoom(string Name, Action<Scene> Build)
{
    public void Register(Runtime runtime)
    {
        runtime.Scenes.Register(0, "Showcase " + Name, new DelegateSceneBuilder(Build));
        runtime.Scenes.StartWith(0);
    }
}

public static class ShowcaseRooms
{
    private static readonly ShowcaseRoom[] All =
    {
        new("kit", s => KitRoom.Build(s)),
        new("guards", s => GuardsRoom.Build(s)),
        new("partner", s => PartnerRoom.Build(s)),
        new("guns", s => GunsRoom(s)),
    };

    // The kit room without its walk: the guns director shows each gun at the hip, aimed and sprinting.
    private static void GunsRoom(Scene s)
    {
        var kit = KitRoom.Build(s);
        var director = s.CreateObject("Guns Director").AddComponent<GunsDirector>();
        director.rig = kit.rig;
        kit.rig = null;
    }

    public static IEnumerable<string> Names => All.Select(r => r.Name);

    public static bool TryGet(string name, [NotNullWhen(true)] out ShowcaseRoom? room)
    {
        room = Array.Find(All, r => r.Name == name);
        return room != null;
    }
}
