/*
 * Checks by reflection that cloning a material copies each writable property except the name.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_clone_carries_every_setting_but_the_name_it_is_given()
    {
        // The comparison can notice a property that was not copied when its value here differs
        // from the default, so a new property needs a non-default value in this initializer too.
        var m = new Material("brass")
        {
            Color = new Color(0.9f, 0.7f, 0.2f), Texture = new Texture2D("grain", 2, 2), TextureScale = new Vector2(3f, 2f),
            TextureOffset = new Vector2(0.5f, 0.25f), Emission = new Color(0.1f, 0.05f, 0f), Unlit = true,
            Blend = BlendMode.Additive, DoubleSided = true, Specular = 0f,
        };
        var copy = m.Clone("brass copy");
        Assert.Equal("brass copy", copy.Name);
        // Every other settable property, so one added later cannot be forgotten by the copy.
        foreach (var p in typeof(Material).GetProperties())
            if (p.CanWrite && p.Name != nameof(Material.Name))
                Assert.True(Equals(p.GetValue(m), p.GetValue(copy)), $"{p.Name} was not copied");
    }
}
