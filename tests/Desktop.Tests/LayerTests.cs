/*
 * Reads the references recorded in each layer's compiled assembly and compares them with the
 * layers its test row allows. The Layers table finds an assembly through one type that lives in
 * it, so moving such a type to another layer changes what is checked.
 */
using System.Reflection;

namespace Vaultbreak.Desktop.Tests;

/// <summary>Each layer uses only the layers under it, and only the executable draws through Raylib.</summary>
public class LayerTests
{
    static readonly Dictionary<string, Assembly> Layers = new()
    {
        ["Engine"] = typeof(Engine.Core.Runtime).Assembly,
        ["Kit"] = typeof(Kit.Aim.AimController).Assembly,
        ["Platform"] = typeof(Platform.Ads.HouseAdNetwork).Assembly,
        ["Game"] = typeof(Game.weapons.WeaponBehavior).Assembly,
        ["Content"] = typeof(Content.Scenes.ContentScenes).Assembly,
        ["Desktop"] = typeof(Program).Assembly,
    };

    [Theory]
    [InlineData("Engine", "")]
    [InlineData("Kit", "Engine")]
    [InlineData("Platform", "")]
    [InlineData("Game", "Engine Kit Platform")]
    [InlineData("Content", "Engine Kit Platform Game")]
    [InlineData("Desktop", "Engine Kit Platform Game Content")]
    public void A_layer_uses_only_the_layers_under_it(string layer, string allowed)
    {
        // The compiler records only references the code uses, so an unused project reference does
        // not show up here.
        var uses = Layers[layer].GetReferencedAssemblies().Select(a => a.Name!).ToList();
        var ours = uses.Where(n => n.StartsWith("Vaultbreak.", StringComparison.Ordinal)).Select(n => n["Vaultbreak.".Length..]);
        // Except leaves the forbidden layers: for Kit, anything but Engine.
        Assert.Empty(ours.Except(allowed.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        if (layer != "Desktop") Assert.DoesNotContain(uses, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}
