using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Game.weapons;

namespace Vaultbreak.Content.Tests.Scenes;

/// <summary>
/// The held gun's flash in the real level scene, as the renderer is handed it: a soft warm glow on a
/// textured card, never the bare card itself.
/// </summary>
[Collection("static game state")]
public class MuzzleFlashTests
{
    // The see-through first-person draws the renderer gets this frame: what the player sees beside the gun.
    private static List<MeshRenderer> HeldGlows(Scene scene)
    {
        var drawn = scene.Service<RenderWorld>().Renderers;
        var glows = new List<MeshRenderer>();
        for (int i = 0; i < drawn.Count; i++)
            if (drawn[i].Layer == RenderLayer.FirstPerson && drawn[i].Material is { IsTransparent: true }) glows.Add(drawn[i]);
        return glows;
    }

    [Fact]
    public void A_shot_shows_a_soft_textured_flash_at_near_full_strength_that_fades_out()
    {
        using var level = new PlayedLevel(1);
        level.Step(30);
        Assert.Empty(HeldGlows(level.Scene));
        level.Input.fireNow();
        Assert.True(level.Until(() => HeldGlows(level.Scene).Count > 0, 30), "no flash was drawn after the shot");

        var flash = Assert.Single(HeldGlows(level.Scene));
        Assert.Equal(BlendMode.Additive, flash.Material!.Blend);
        var picture = flash.Material.Texture;
        Assert.True(picture != null, "the flash is drawn untextured: a flat square beside the gun");
        // The card's outline never shows: every border pixel adds nothing, while the middle is bright.
        for (int i = 0; i < picture.Width; i++)
        {
            Assert.Equal(0f, picture.GetPixel(i, 0).A);
            Assert.Equal(0f, picture.GetPixel(i, picture.Height - 1).A);
            Assert.Equal(0f, picture.GetPixel(0, i).A);
            Assert.Equal(0f, picture.GetPixel(picture.Width - 1, i).A);
        }
        var middle = picture.GetPixel(picture.Width / 2, picture.Height / 2);
        Assert.True(middle.A > 0.9f && middle.R > 0.9f && middle.G > 0.8f, $"the flash's core is dim: {middle}");
        Assert.True(flash.FinalColor.A >= 0.75f, $"the flash is drawn at {flash.FinalColor.A:0.00} of its strength as it fires");

        Assert.True(level.Until(() => HeldGlows(level.Scene).Count == 0, 60), "the flash never went out");

        // The guns not in hand flash from the same picture.
        var held = level.Scene.FindComponent<Kit.Weapons.WeaponSwitcher>()!.weaponOrder;
        var flashes = held.Select(w => w?.GetComponent<WeaponBehavior>()?.muzzleFlash).OfType<Transform>().ToList();
        Assert.Equal(4, flashes.Count);
        Assert.All(flashes, f => Assert.Same(picture, f.Object.GetComponent<MeshRenderer>()!.Material!.Texture));
    }
}
